using System.Numerics;

namespace Springbell.Engine;

/// <summary>A sprite drawn in the node's rectangle with a colour whose alpha is the image's own.</summary>
public class Image : Behaviour
{
    Sprite? spriteValue;
    public Color color = Color.white;
    /// <summary>When set, the node's size follows the sprite's native size whenever the sprite changes.</summary>
    public bool preserveNativeSize;
    /// <summary>Drawn at all; a disabled image is kept but not drawn.</summary>
    public bool raycastTarget = true;

    public Sprite? sprite
    {
        get => spriteValue;
        set
        {
            spriteValue = value;
            if (preserveNativeSize && value != null) SetNativeSize();
        }
    }

    public void SetNativeSize()
    {
        if (spriteValue != null) node.size = spriteValue.size;
    }

    public float alpha
    {
        get => color.a;
        set => color = color with { a = value };
    }
}

/// <summary>The world-space flavour of an image; drawn the same way.</summary>
public sealed class SpriteRenderer : Image
{
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A text label drawn inside the node's rectangle, wrapped to its width.</summary>
public sealed class Text : Behaviour
{
    public string text = "";
    /// <summary>The key of the text in the content's text files, or empty for a text of its own (<see cref="Texts"/>).</summary>
    public string key = "";
    public float fontSize = 32;
    public Color color = Color.black;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public float lineSpacing = 1.2f;
}

/// <summary>A texture drawn in the node's rectangle (pictures fetched at run time).</summary>
public sealed class RawImage : Behaviour
{
    public Texture? texture;
    public Color color = Color.white;
    /// <summary>The texture's own size in pixels, or zero without one.</summary>
    public Vector2 TextureSize => texture == null ? Vector2.Zero : new Vector2(texture.width, texture.height);
}

/// <summary>A looping sequence of frames shown on the node, in the manner of a video.</summary>
public sealed class VideoClip
{
    public string name { get; }
    public IReadOnlyList<Sprite> frames { get; }
    public float frameRate { get; }
    public VideoClip(string name, IReadOnlyList<Sprite> frames, float frameRate)
    {
        this.name = name;
        this.frames = frames;
        this.frameRate = frameRate <= 0 ? 12 : frameRate;
    }
    public float length => frames.Count / frameRate;
}

public sealed class VideoPlayer : Behaviour
{
    public VideoClip? clip;
    public bool isLooping = true;
    public bool playOnAwake = true;
    bool playing;
    double position;

    public bool isPlaying => playing;
    public double time => position;

    /// <summary>The frame to draw now, or null.</summary>
    public Sprite? CurrentFrame
    {
        get
        {
            if (clip == null || clip.frames.Count == 0) return null;
            int i = (int)(position * clip.frameRate);
            i = isLooping ? i % clip.frames.Count : Math.Min(i, clip.frames.Count - 1);
            return clip.frames[i];
        }
    }

    protected override void Start()
    {
        if (playOnAwake && clip != null) Play();
    }

    public void Play() => playing = true;
    public void Pause() => playing = false;
    public void Stop() { playing = false; position = 0; }

    protected override void Update()
    {
        if (!playing || clip == null) return;
        position += Time.unscaledDeltaTime;
        if (!isLooping && position >= clip.length) { position = clip.length; playing = false; }
    }
}

/// <summary>Where a scene is shown: a normalised viewport rectangle of the window and a background colour.</summary>
public sealed class Camera : Behaviour
{
    public Rect rect = new(0, 0, 1, 1);
    public float orthographicSize = 5;
    public Color backgroundColor = Color.black;
    /// <summary>The camera with the highest depth is the main one; read when a camera is enabled or disabled.</summary>
    public int depth;

    public static Camera? main => EngineWorld.Current.MainCamera;
}

/// <summary>A drawing root: canvases are drawn in order of <see cref="sortingOrder"/>.</summary>
public sealed class Canvas : Behaviour
{
    public int sortingOrder;
}

/// <summary>Scales a canvas from its reference resolution to the viewport, matching width (0) or height (1).</summary>
public sealed class CanvasScaler : Behaviour
{
    public Vector2 referenceResolution = new(Screen.DesignWidth, Screen.DesignHeight);
    public float matchWidthOrHeight;

    /// <summary>Canvas units to pixels for a viewport of this size.</summary>
    public float ScaleFor(Vector2 viewport)
    {
        float lw = MathF.Log2(viewport.X / referenceResolution.X);
        float lh = MathF.Log2(viewport.Y / referenceResolution.Y);
        return MathF.Pow(2, lw + (lh - lw) * Math.Clamp(matchWidthOrHeight, 0, 1));
    }
}

/// <summary>The screen in pixels: the window's drawable size, or the design size without a window.</summary>
public static class Screen
{
    public const int DesignWidth = 640;
    public const int DesignHeight = 1136;

    public static int width => EngineWorld.Current.screenWidth;
    public static int height => EngineWorld.Current.screenHeight;
    /// <summary>The area not covered by notches and rounded corners, in pixels, origin bottom-left.</summary>
    public static Rect safeArea => EngineWorld.Current.safeArea ?? new Rect(0, 0, width, height);
    public static bool fullScreen
    {
        get => EngineWorld.Current.fullScreen;
        set => EngineWorld.Current.fullScreen = value;
    }
}
