using System.Drawing;
using System.Numerics;
using Kiv.Engine;
using Kiv.Engine.UI;

/// <summary>
/// Plays a list of textures frame by frame on the UI image of its object, once or in a loop, in scaled time: at most one step
/// per engine frame, each frame shown for at least one interval. It keeps one sprite per texture, so a running animation
/// makes sprites only the first time it shows each frame.
/// </summary>
public sealed class FrameAnimator : Component
{
    [GroupHeading("动画设置")]
    public List<Texture> frameTextures = new();
    public float frameRate = 10f;
    public bool playOnStart = true;
    public bool loop = true;

    [GroupHeading("运行时信息")]
    private int currentFrame;
    private bool isPlaying;
    private UIImage? imageComponent;
    private float timer;
    private float frameInterval;

    private readonly Dictionary<Texture, Sprite> sprites = new();

    // Stands for "the game is running": the editor-only paths act only before the world has started this component.
    private bool started;

    public int CurrentFrame => currentFrame;

    public bool IsPlaying => isPlaying;

    public int FrameCount => frameTextures.Count;

    public void Play()
    {
        if (FrameCount == 0) return;
        isPlaying = true;
        timer = 0f;
        UpdateCurrentFrame();
    }

    public void Stop()
    {
        isPlaying = false;
        timer = 0f;
    }

    public void Pause() => isPlaying = false;

    public void Resume()
    {
        if (FrameCount > 0) isPlaying = true;
    }

    public void NextFrame()
    {
        if (FrameCount == 0) return;
        currentFrame++;
        if (currentFrame >= FrameCount)
        {
            if (loop) currentFrame = 0;
            else
            {
                currentFrame = FrameCount - 1;
                isPlaying = false;
                timer = 0f;
                return;
            }
        }

        UpdateCurrentFrame();
    }

    public void PreviousFrame()
    {
        if (FrameCount == 0) return;
        currentFrame--;
        if (currentFrame < 0)
        {
            if (loop) currentFrame = FrameCount - 1;
            else
            {
                currentFrame = 0;
                return;
            }
        }

        UpdateCurrentFrame();
    }

    public void SetFrame(int frameIndex)
    {
        if (frameIndex < 0 || frameIndex >= FrameCount) return;
        currentFrame = frameIndex;
        UpdateCurrentFrame();
    }

    /// <summary>Takes the list itself, not a copy; the sprites of the previous list are let go.</summary>
    public void SetFrames(List<Texture> frames)
    {
        ArgumentNullException.ThrowIfNull(frames);
        frameTextures = frames;
        sprites.Clear();
        currentFrame = 0;
        if (frames.Count > 0 && imageComponent.IsAlive()) UpdateCurrentFrame();
    }

    public void SetFrameRate(float newFrameRate)
    {
        frameRate = MathF.Max(newFrameRate, 0.1f);
        frameInterval = 1f / frameRate;
    }

    /// <summary>A development-run tool (the engine's editor flag): shows a frame while the game is not running yet.</summary>
    public void PreviewFrame(int frameIndex)
    {
        if (!SceneObject.World.Settings.IsEditor) return;
        if (!started) SetFrame(frameIndex);
    }

    /// <summary>The editor's "setting edited" notification: call it after changing a setting field directly.</summary>
    public void OnSettingEdited()
    {
        UpdateFrameInterval();
        if (!started && imageComponent.IsAlive() && FrameCount > 0) UpdateCurrentFrame();
    }

    protected override void OnCreated()
    {
        imageComponent = GetComponent<UIImage>();
        if (imageComponent is null)
        {
            DEBUG.Error("FrameAnimator需要Image组件!");
            return;
        }

        UpdateFrameInterval();
    }

    protected override void OnStarted()
    {
        started = true;
        if (playOnStart && FrameCount >= 1) Play();
    }

    protected override void OnFrame()
    {
        if (!isPlaying || FrameCount == 0) return;
        timer += SceneObject.World.Clock.DeltaTime;
        if (timer < frameInterval) return;
        timer = 0f;
        NextFrame();
    }

    private void UpdateFrameInterval() => frameInterval = frameRate > 0f ? 1f / frameRate : 0.1f;

    private void UpdateCurrentFrame()
    {
        if (!imageComponent.IsAlive() || currentFrame < 0 || currentFrame >= FrameCount) return;
        // An empty entry (none, or a destroyed texture) leaves the picture as it is.
        var texture = frameTextures[currentFrame];
        if (IsMissing(texture)) return;
        if (!sprites.TryGetValue(texture, out var sprite))
        {
            sprite = Sprite.Create(texture, new RectangleF(0f, 0f, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
            sprites.Add(texture, sprite);
        }

        imageComponent!.Sprite = sprite;
    }
}
