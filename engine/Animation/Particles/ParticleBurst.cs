namespace Rattlejar.Engine;

/// <summary>A number of particles emitted at once at <see cref="Time"/> seconds into each cycle of the system,
/// <see cref="Cycles"/> times, <see cref="Interval"/> seconds apart; the count is picked in [min, max].</summary>
public readonly record struct ParticleBurst(float Time, int MinCount, int MaxCount, int Cycles = 1, float Interval = 0.01f)
{
    public ParticleBurst(float time, int count) : this(time, count, count) { }
}
