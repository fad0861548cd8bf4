namespace Rattlejar.Engine;

/// <summary>How long one finished frame took, in milliseconds: the CPU's share (the frame's update and the building
/// of its draw calls) and the GPU's (0 where the host can't measure it).</summary>
public struct FrameTiming
{
    public double cpuFrameTime;
    public double gpuFrameTime;

    public FrameTiming(double cpuFrameTime, double gpuFrameTime)
    {
        this.cpuFrameTime = cpuFrameTime;
        this.gpuFrameTime = gpuFrameTime;
    }
}
