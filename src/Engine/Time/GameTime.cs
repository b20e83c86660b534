namespace Carrom.Engine;

/// <summary>
/// Simulated time. Every frame is one fixed step of 1/60 s; the wall clock never enters it, so the
/// same inputs give the same frames.
/// </summary>
public sealed class GameTime
{
    public const float FixedStep = 1f / 60f;
    public const int FramesPerSecond = 60;

    /// <summary>Frames begun so far; the first frame is frame 0.</summary>
    public long FrameCount { get; internal set; } = -1;

    /// <summary>Scaled seconds since the first frame began, accumulated in double precision.</summary>
    public double Time { get; internal set; }

    /// <summary>Unscaled seconds since the first frame (FrameCount / 60).</summary>
    public double UnscaledTime => Math.Max(0, FrameCount) / (double)FramesPerSecond;

    /// <summary>Multiplies the step seen by routines, moves and physics; 0 pauses them.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Scaled length of this frame in seconds.</summary>
    public float DeltaTime => FixedStep * TimeScale;

    public float UnscaledDeltaTime => FixedStep;

    /// <summary>The frame rate the app asked for; the loop always steps 1/60 s per frame.</summary>
    public int TargetFrameRate { get; set; } = FramesPerSecond;

    internal void BeginFrame()
    {
        if (FrameCount >= 0) Time += FixedStep * (double)TimeScale;
        FrameCount++;
    }
}
