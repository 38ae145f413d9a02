using System.Diagnostics.CodeAnalysis;
using System.Collections;
using System.Numerics;

namespace Springbell.Engine;

/// <summary>
/// Base of everything attached to a node.
/// Lifecycle: <see cref="Awake"/> and <see cref="OnEnable"/> run at once when the component is added
/// (or its node instantiated) on an active node; <see cref="Start"/> runs in the start phase of the
/// next frame; <see cref="Update"/> and <see cref="LateUpdate"/> every frame while enabled and active;
/// <see cref="OnDisable"/> on deactivation; <see cref="OnDestroy"/> when the node or component is
/// removed at the end of the frame. Routines of a component stop when it is disabled, its node is
/// deactivated, or either is destroyed; its delayed calls (<see cref="Invoke(string, float)"/>) go on
/// while it is disabled or inactive and are dropped only when it is destroyed.
/// </summary>
public abstract class Component
{
    internal Node node = null!;
    internal bool awoken;
    internal bool started;
    internal bool startQueued;
    internal bool enabledState = true;
    internal bool isRunningEnabled;
    internal bool destroyed;
    internal bool destroyQueued;
    internal int routineCount;

    public Node gameObject => node;
    public Node transform => node;
    public Node Node => node;
    public string name => node.name;
    public bool IsDestroyed => destroyed || node == null || node.destroyed;

    /// <summary>Enabled behaviour: an enabled component on an active node gets Update and LateUpdate.</summary>
    public bool enabled
    {
        get => enabledState;
        set
        {
            if (enabledState == value) return;
            enabledState = value;
            EngineWorld.Current.RefreshComponent(this);
        }
    }

    public bool isActiveAndEnabled => enabledState && node != null && node.activeInHierarchy && !destroyed;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationFocus(bool hasFocus) { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }

    internal void RunAwake() => Awake();
    internal void RunOnEnable() => OnEnable();
    internal void RunStart() => Start();
    internal void RunUpdate() => Update();
    internal void RunLateUpdate() => LateUpdate();
    internal void RunOnDisable() => OnDisable();
    internal void RunOnDestroy() => OnDestroy();
    internal void RunFocus(bool f) => OnApplicationFocus(f);
    internal void RunPause(bool p) => OnApplicationPause(p);
    internal void RunQuit() => OnApplicationQuit();

    static readonly Dictionary<Type, (bool update, bool late)> overrides = new();
    (bool update, bool late)? overridden;

    internal bool HasUpdate => (overridden ??= Overrides(GetType())).update;
    internal bool HasLateUpdate => (overridden ??= Overrides(GetType())).late;

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = NativeBuild.OwnTypesKept)]
    static (bool update, bool late) Overrides(Type t)
    {
        lock (overrides)
        {
            if (!overrides.TryGetValue(t, out var o))
            {
                const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
                bool Declared(string m) => t.GetMethod(m, flags, Type.EmptyTypes)?.DeclaringType != typeof(Component);
                o = (Declared(nameof(Update)), Declared(nameof(LateUpdate)));
                overrides[t] = o;
            }
            return o;
        }
    }

    public T? GetComponent<T>() where T : class => node.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => node.AddComponent<T>();

    // ---- routines ------------------------------------------------------------------------

    /// <summary>Starts a frame-stepped routine; it runs synchronously up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => EngineWorld.Current.routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null) EngineWorld.Current.routines.Stop(routine);
    }

    public void StopAllRoutines() => EngineWorld.Current.routines.StopAll(this);

    // ---- delayed calls -------------------------------------------------------------------

    /// <summary>Calls the named method of this component after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Invoke(string methodName, float delay) => EngineWorld.Current.invoker.Invoke(this, methodName, delay);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of scaled time, unless this component is destroyed first.</summary>
    public void Invoke(Action action, float delay) => EngineWorld.Current.invoker.Invoke(this, action, delay);

    public void CancelInvoke() => EngineWorld.Current.invoker.Cancel(this, null);
    public void CancelInvoke(string methodName) => EngineWorld.Current.invoker.Cancel(this, methodName);
    public bool IsInvoking() => EngineWorld.Current.invoker.IsInvoking(this);

    public override string ToString() => $"{GetType().Name} on {node?.name ?? "<none>"}";
}

/// <summary>A component with per-frame callbacks; the name game code expects of its behaviours.</summary>
public abstract class Behaviour : Component
{
}
