using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;

namespace Springbell.Engine;

/// <summary>One keyframe: a time in seconds and up to three values (alpha or rotation use the first).</summary>
public sealed class AnimationKey
{
    public float t;
    public float[] v = Array.Empty<float>();
}

/// <summary>A property of a node below the animator animated by keyframes, linearly between keys.</summary>
public sealed class AnimationTrack
{
    /// <summary>Path below the animator's node ("" for the node itself).</summary>
    public string path = "";
    /// <summary>"alpha" (its image or text), "pos" (x, y), "scale" (x, y), "rot" (z degrees), "active" (0 or 1).</summary>
    public string property = "alpha";
    public List<AnimationKey> keys = new();
}

/// <summary>A call of a method without arguments on the animator's node's components at a time.</summary>
public sealed class AnimationEvent
{
    public float time;
    public string method = "";
}

public sealed class AnimationClip
{
    public float length;
    public bool loop;
    public List<AnimationTrack> tracks = new();
    public List<AnimationEvent> events = new();
}

/// <summary>
/// Plays a keyframed clip over its node's descendants and raises its events, the way an authored
/// animation with event markers does. Starts on its first frame unless told otherwise.
/// </summary>
public sealed class Animator : Behaviour
{
    public AnimationClip clip = new();
    public bool playOnStart = true;
    public bool unscaledTime;
    public float speed = 1;

    float time;
    bool playing;
    int nextEvent;
    Node?[] targets = Array.Empty<Node?>();
    readonly List<(Component c, MethodInfo m)> eventScratch = new();

    public bool isPlaying => playing;
    public float normalizedTime => clip.length <= 0 ? 1 : time / clip.length;

    protected override void Awake() => Bind();

    void Bind()
    {
        targets = new Node?[clip.tracks.Count];
        for (int i = 0; i < targets.Length; i++)
        {
            var p = clip.tracks[i].path;
            targets[i] = string.IsNullOrEmpty(p) ? node : node.Find(p);
            if (targets[i] == null) Debug.LogWarning($"Animator on '{node.name}': no node '{p}' to animate.");
        }
    }

    protected override void Start()
    {
        if (playOnStart) Play();
    }

    public void Play()
    {
        time = 0;
        nextEvent = 0;
        playing = true;
        clip.events.Sort((a, b) => a.time.CompareTo(b.time));
        Sample(0);
    }

    public void Stop() => playing = false;

    protected override void Update()
    {
        if (!playing) return;
        time += (unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * speed;
        if (time >= clip.length)
        {
            Sample(clip.length);
            FireEvents(clip.length);
            if (clip.loop && clip.length > 0)
            {
                time %= clip.length;
                nextEvent = 0;
            }
            else
            {
                playing = false;
                return;
            }
        }
        Sample(time);
        FireEvents(time);
    }

    void FireEvents(float upTo)
    {
        while (nextEvent < clip.events.Count && clip.events[nextEvent].time <= upTo + 1e-5f)
        {
            var e = clip.events[nextEvent++];
            Raise(e.method);
            if (!playing && !clip.loop && nextEvent >= clip.events.Count) return;
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = NativeBuild.OwnTypesKept)]
    void Raise(string method)
    {
        eventScratch.Clear();
        foreach (var c in node.Components)
        {
            var m = c.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (m != null) eventScratch.Add((c, m));
        }
        if (eventScratch.Count == 0) Debug.LogWarning($"Animation event '{method}' has no receiver on '{node.name}'.");
        foreach (var (c, m) in eventScratch.ToArray())
        {
            try { m.Invoke(c, null); }
            catch (TargetInvocationException e) { Debug.LogException(e.InnerException ?? e, $"Animation event {method}"); }
        }
    }

    void Sample(float t)
    {
        for (int i = 0; i < clip.tracks.Count; i++)
        {
            var n = i < targets.Length ? targets[i] : null;
            if (n == null || n.IsDestroyed) continue;
            var tr = clip.tracks[i];
            if (tr.keys.Count == 0) continue;
            // Being active has no in-between: it takes the value of the last key reached.
            Vector3 v = tr.property == "active" ? Step(tr.keys, t) : Evaluate(tr.keys, t);
            switch (tr.property)
            {
                case "alpha":
                    var img = n.GetComponent<Image>();
                    if (img != null) img.alpha = v.X;
                    var txt = n.GetComponent<Text>();
                    if (txt != null) txt.color = txt.color with { a = v.X };
                    break;
                case "pos": n.localPosition = new Vector3(v.X, v.Y, n.localPosition.Z); break;
                case "scale": n.localScale = new Vector3(v.X, v.Y, n.localScale.Z); break;
                case "rot": n.localRotation = v.X; break;
                case "active": n.SetActive(v.X >= 0.5f); break;
            }
        }
    }

    static Vector3 Evaluate(List<AnimationKey> keys, float t)
    {
        if (t <= keys[0].t) return Vec(keys[0]);
        for (int i = 1; i < keys.Count; i++)
        {
            if (t <= keys[i].t)
            {
                var a = keys[i - 1];
                var b = keys[i];
                float k = b.t > a.t ? (t - a.t) / (b.t - a.t) : 1;
                return Vector3.Lerp(Vec(a), Vec(b), k);
            }
        }
        return Vec(keys[^1]);
    }

    static Vector3 Step(List<AnimationKey> keys, float t)
    {
        var last = keys[0];
        foreach (var k in keys)
        {
            if (k.t > t) break;
            last = k;
        }
        return Vec(last);
    }

    static Vector3 Vec(AnimationKey k) => new(k.v.Length > 0 ? k.v[0] : 0, k.v.Length > 1 ? k.v[1] : 0, k.v.Length > 2 ? k.v[2] : 0);
}
