namespace Rattlejar.Toolshed;

/// <summary>A proportional–integral–derivative controller. <see cref="Step"/> expects a positive time step.</summary>
public sealed class PID
{
    public float pFactor;
    public float iFactor;
    public float dFactor;
    public float integral;
    public float lastError;

    public PID(float pFactor, float iFactor, float dFactor)
    {
        this.pFactor = pFactor;
        this.iFactor = iFactor;
        this.dFactor = dFactor;
    }

    /// <summary>The control output for this step; the first call's derivative counts from a last error of 0.</summary>
    public float Step(float setpoint, float actual, float timeFrame)
    {
        var error = setpoint - actual;
        integral += error * timeFrame;
        var derivative = (error - lastError) / timeFrame;
        lastError = error;
        return error * pFactor + integral * iFactor + derivative * dFactor;
    }
}
