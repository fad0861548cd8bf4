namespace Rattlejar.Engine;

/// <summary>What a particle system does to its object once it has stopped and its last particle is gone.</summary>
public enum ParticleStopAction { None = 0, Disable = 1, Destroy = 2 }
