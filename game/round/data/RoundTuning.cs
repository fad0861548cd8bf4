namespace Rattlejar.Round;

/// <summary>
/// The values of the round's scene and templates that are content rather than rules: the rattler's shape, the toys'
/// bodies and materials, spawning, pops, nudges, the fan and the intro's timing. Read from
/// "StaticDataAssets/RoundTuning"; each value's reason stands beside it in that file.
/// </summary>
public sealed class RoundTuning : StaticDataAsset<RoundTuning>
{
    // The rattler.
    public float containerRadius = 5f;
    public int borderSegments = 72;
    public float openingHalfAngle = 35f;
    public float rampLength = 0.55f;
    public float chuteHeight = 60f;
    public float wallFriction = 0.2f;
    public float wallBounciness = 0.05f;

    // Toys.
    public float toyColliderRadius = 1.3333f;
    public float toyScale = 0.6f;
    public float toyMass = 1f;
    public float toyFriction = 0.3f;
    public float toyBounciness = 0.08f;
    public float toyLinearDamping = 0.05f;
    public float toyAngularDamping = 0.6f;
    public float minMatchEyeTime = 0.5f;
    public float maxMatchEyeTime = 1.1f;
    public float maxPopForce = 14f;
    public float maxPopAngle = 30f;

    // Spawning.
    public float spawnHeight = 4f;
    public float maxXSpawnDist = 1.9f;
    public float minClearDist = 1f;

    // A burst's nudge.
    public float explodeRadius = 2.6f;
    public float explodeMaxOffset = 0.35f;
    public float explodeBumpTime = 0.35f;
    public Easing.Ease explodeBumpEase = Easing.Ease.EaseOutQuad;

    // Bombs.
    public float bombRadius = 3f;
    public float bombColliderRadius = 1.35f;

    // The camera's shake (bombs, passive powers).
    public float screenShakeSize = 0.18f;
    public float screenShakeTime = 0.35f;

    // The fan.
    public float fanRadius = 5.2f;
    public float fanMaxForce = 30f;
    public float fanRotatorSpeed = 540f;
    public float minFanTime = 2f;

    // The intro.
    public float introLength = 1.6f;
    public float readyPopTime = 1.0f;
    public float passiveDelay = 0.4f;
    public float continueFromPassiveLength = 0.8f;
    public float readyMaxPopAngle = 35f;
    public float readyMinPopForce = 5f;
    public float readyMaxPopForce = 9f;
}
