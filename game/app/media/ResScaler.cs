namespace Rattlejar.App.Media;

/// <summary>
/// Lowers and raises the render resolution from measured frame times: each frame it reads the newest frame timing
/// (GPU plus CPU time; the frame's real length where no GPU time is measured), keeps the mean of the last five, and
/// while the frame rate of that mean stays below <see cref="targetFpsRange"/> it shrinks the render buffers by one
/// <see cref="scaleIncrement"/> per frame (down to <see cref="minResScale"/>), while it stays above the range it grows
/// them back (up to full size). The scale is not clamped: a step may take it one increment past either end, after
/// which it only moves back (the buffers themselves stay within the engine's range).
/// Nothing allocates per frame.
/// </summary>
public sealed class ResScaler : Component
{
    public const int kNumFrameTimings = 2;
    public const int TOTAL_FRAME_BUFFER_SIZE = 5;

    /// <summary>Below a GPU time of this many ms the GPU is taken as not measured.</summary>
    public const double MinGpuFrameTime = 0.01;

    public float minResScale = 0.5f;
    public float scaleIncrement = 0.05f;

    /// <summary>The frame rates between which the scale stays as it is.</summary>
    public FloatRange targetFpsRange = new(40f, 55f);

    /// <summary>The current render scale.</summary>
    public float scale = 1f;

    private readonly FrameTiming[] frameTimings = new FrameTiming[3];
    private double m_gpuFrameTime, m_cpuFrameTime;
    private readonly double[] totalFrameTimes = new double[TOTAL_FRAME_BUFFER_SIZE];
    private int curTotalFrameTimeIdx;
    private double totalFrameTime;

    /// <summary>The mean of the last five frame times (ms; slots not yet written count as 0).</summary>
    public double TotalFrameTime => totalFrameTime;

    /// <summary>The frame rate of <see cref="TotalFrameTime"/>.</summary>
    public double FrameRate => 1000.0 / totalFrameTime;

    protected override void Update()
    {
        FrameTimingManager.CaptureFrameTimings();
        if (FrameTimingManager.GetLatestTimings(kNumFrameTimings, frameTimings) >= kNumFrameTimings)
        {
            m_gpuFrameTime = frameTimings[0].gpuFrameTime;
            m_cpuFrameTime = frameTimings[0].cpuFrameTime;
        }

        // Without a GPU timing the frame's real length stands in (unscaled: a paused round is not a fast frame).
        var frameTime = m_gpuFrameTime < MinGpuFrameTime ? Time.UnscaledDeltaTime * 1000.0 : m_gpuFrameTime + m_cpuFrameTime;
        totalFrameTimes[curTotalFrameTimeIdx] = frameTime;
        curTotalFrameTimeIdx = (curTotalFrameTimeIdx + 1) % TOTAL_FRAME_BUFFER_SIZE;
        var sum = 0.0;
        for (var i = 0; i < TOTAL_FRAME_BUFFER_SIZE; i++) sum += totalFrameTimes[i];
        totalFrameTime = sum / TOTAL_FRAME_BUFFER_SIZE;

        var frameRate = 1000.0 / totalFrameTime;
        if (scale > minResScale && frameRate < targetFpsRange.min) scale -= scaleIncrement;
        else if (scale < 1f && frameRate > targetFpsRange.max) scale += scaleIncrement;
        else return;
        ScalableBufferManager.ResizeBuffers(scale, scale);
    }
}
