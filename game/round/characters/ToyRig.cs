namespace Rattlejar.Round;

/// <summary>
/// The sprite-part rig of a character view (<see cref="AnimatedToy.skeletonView"/>): a ground shadow, the features
/// behind the head, the body, the features in front and the eyes, posed every frame from the view's four parameters
/// ("isDead", "isLowTime", the triggers "matched" and "excited") with motion computed from time. The motion profile
/// (the catalogue's animation name) sets the idle: "bouncy" hops, "wobbly" sways, "floaty" hovers.
/// Runs on unscaled time, so the figure stays alive in menus while the round is paused.
/// </summary>
public sealed class ToyRig : Component
{
    public const string PROFILE_BOUNCY = "bouncy", PROFILE_WOBBLY = "wobbly", PROFILE_FLOATY = "floaty";

    private const float MatchedTime = 0.6f, ExcitedTime = 1.3f, BlinkEvery = 3.3f, BlinkTime = 0.12f;

    /// <summary>Moves, turns and scales the whole figure (everything but the shadow).</summary>
    public Transform pose = null!;
    public SpriteRenderer shadow = null!, back = null!, body = null!, front = null!, eyes = null!;

    /// <summary>The parameters the motion follows (the view's animator).</summary>
    public ToyAnimParams? parameters;

    public string Profile { get; private set; } = PROFILE_BOUNCY;
    public string PartSet { get; private set; } = "";

    private Sprite? _idleEyes, _matchEyes, _worriedEyes, _deadEyes;
    private float _clock, _matchedAt = -1f, _excitedAt = -1f, _deadAt = -1f;
    private float _phase;

    // The motion profile as read once from its name (the idle's switch runs every frame).
    private enum Motion { Bouncy, Wobbly, Floaty }
    private Motion _motion;

    /// <summary>Which eyes the rig shows now (for tests and for the screens that read it).</summary>
    public ToyEyes ShownEyes { get; private set; }

    /// <summary>Loads a character's parts, eyes and motion profile, discarding the previous character's.</summary>
    public void Initialise(ToyInfo info)
    {
        PartSet = string.IsNullOrEmpty(info.skeletonData) ? info.id : info.skeletonData;
        Profile = string.IsNullOrEmpty(info.animation) ? PROFILE_BOUNCY : info.animation;
        _motion = Profile switch { PROFILE_WOBBLY => Motion.Wobbly, PROFILE_FLOATY => Motion.Floaty, _ => Motion.Bouncy };
        body.Sprite = ToyData.GetSprite(PartSet + "/body");
        back.Sprite = ToyData.GetSprite(PartSet + "/back");
        front.Sprite = ToyData.GetSprite(PartSet + "/front");
        _idleEyes = ToyData.GetEyeSprite(info, ToyEyes.Idle);
        _matchEyes = ToyData.GetEyeSprite(info, ToyEyes.Match);
        _worriedEyes = ToyData.GetEyeSprite(info, ToyEyes.Worried);
        _deadEyes = ToyData.GetEyeSprite(info, ToyEyes.Dead);
        _matchedAt = _excitedAt = _deadAt = -1f;
        // Different characters idle out of step with each other.
        _phase = (StableHash(info.id) % 1000) / 1000f * 10f;
        ShownEyes = ToyEyes.Idle;
        eyes.Sprite = _idleEyes;
        Pose(0f);
    }

    protected override void Update()
    {
        _clock += Time.UnscaledDeltaTime;
        Pose(_clock);
    }

    private void Pose(float now)
    {
        if (pose is null) return;
        var p = parameters;
        if (p is not null)
        {
            if (p.ConsumeTrigger(AnimatedToy.MATCHED_PARAM)) _matchedAt = now;
            if (p.ConsumeTrigger(AnimatedToy.EXCITED_PARAM)) _excitedAt = now;
        }
        var dead = p?.GetBool(AnimatedToy.IS_DEAD_PARAM) ?? false;
        var worried = p?.GetBool(AnimatedToy.LOW_TIME_PARAM) ?? false;
        if (dead && _deadAt < 0f) _deadAt = now;
        if (!dead) _deadAt = -1f;

        var t = now + _phase;
        float y = 0f, x = 0f, rot = 0f, sx = 1f, sy = 1f, featureRot = 0f;
        var eyesStyle = ToyEyes.Idle;
        var tint = Color.White;
        var eyeOpen = 1f;

        if (dead)
        {
            // Slumps over and stays there, greyed.
            var k = Easing.EaseOutBounce(0f, 1f, Math.Min(1f, (now - _deadAt) / 0.6f));
            rot = -14f * k;
            sy = 1f - 0.08f * k;
            sx = 1f + 0.04f * k;
            y = -0.04f * k;
            eyesStyle = ToyEyes.Dead;
            tint = Color.Lerp(Color.White, new Color(0.72f, 0.72f, 0.78f, 1f), k);
        }
        else if (_excitedAt >= 0f && now - _excitedAt < ExcitedTime)
        {
            var u = (now - _excitedAt) / ExcitedTime;
            var hop = MathF.Abs(MathF.Sin(u * MathF.PI * 3f));
            y = 0.38f * hop;
            rot = 12f * MathF.Sin(u * MathF.PI * 6f) * (1f - u);
            sy = 1f + 0.1f * hop - 0.12f * (1f - hop) * (1f - u);
            sx = 2f - sy;
            featureRot = -8f * MathF.Sin(u * MathF.PI * 6f);
            eyesStyle = ToyEyes.Match;
        }
        else if (_matchedAt >= 0f && now - _matchedAt < MatchedTime)
        {
            var u = (now - _matchedAt) / MatchedTime;
            var hop = MathF.Sin(u * MathF.PI);
            y = 0.26f * hop;
            var squash = u < 0.15f ? u / 0.15f : u > 0.85f ? (1f - u) / 0.15f : 0f;
            sy = 1f + 0.08f * hop - 0.1f * squash;
            sx = 2f - sy;
            featureRot = -6f * hop;
            eyesStyle = ToyEyes.Match;
        }
        else
        {
            var breathe = MathF.Sin(t * MathF.Tau / 1.8f);
            sy = 1f + 0.03f * breathe;
            sx = 1f - 0.02f * breathe;
            switch (_motion)
            {
                case Motion.Wobbly:
                    rot = 5f * MathF.Sin(t * MathF.Tau / 1.6f);
                    featureRot = -3f * MathF.Sin(t * MathF.Tau / 1.6f - 0.6f);
                    break;
                case Motion.Floaty:
                    y = 0.08f + 0.08f * MathF.Sin(t * MathF.Tau / 2.4f);
                    rot = 2f * MathF.Sin(t * MathF.Tau / 3.1f);
                    featureRot = 2f * MathF.Sin(t * MathF.Tau / 1.2f);
                    break;
                default:
                    // A little hop every two seconds.
                    var c = (t % 2.2f) / 2.2f;
                    var hop = c < 0.22f ? MathF.Sin(c / 0.22f * MathF.PI) : 0f;
                    y = 0.1f * hop;
                    featureRot = -4f * hop + 1.5f * MathF.Sin(t * 3f);
                    break;
            }
            if (worried)
            {
                x = 0.025f * MathF.Sin(now * MathF.Tau * 17f);
                sy *= 0.96f;
                eyesStyle = ToyEyes.Worried;
            }
            var b = t % BlinkEvery;
            if (b < BlinkTime && eyesStyle == ToyEyes.Idle) eyeOpen = 0.15f + 0.85f * MathF.Abs(b / BlinkTime * 2f - 1f);
        }

        // Only what changed is written: most of a frame's pose is as the last one left it (no hop, no blink, no
        // tint), and every written node has its world pose and its children's worked out again when drawn.
        SetPosition(pose, new Vector3(x, y, 0f));
        SetRotation(pose, rot);
        SetScale(pose, new Vector3(sx, sy, 1f));
        if (back is not null) SetRotation(back.Transform, featureRot);
        if (front is not null) SetRotation(front.Transform, featureRot * 0.5f);
        if (eyes is not null) SetScale(eyes.Transform, new Vector3(1f, eyeOpen, 1f));
        if (shadow is not null)
        {
            var lift = Math.Clamp(y / 0.4f, 0f, 1f);
            SetScale(shadow.Transform, new Vector3(1f - 0.35f * lift, 1f - 0.35f * lift, 1f));
            SetColor(shadow, new Color(1f, 1f, 1f, 1f - 0.5f * lift));
        }
        SetColor(body, tint);
        if (back is not null) SetColor(back, tint);
        if (front is not null) SetColor(front, tint);
        SetEyes(eyesStyle);
    }

    private static void SetPosition(Transform t, Vector3 v)
    {
        if (t.LocalPosition != v) t.LocalPosition = v;
    }

    private static void SetRotation(Transform t, float degrees)
    {
        if (t.LocalRotation != degrees) t.LocalRotation = degrees;
    }

    private static void SetScale(Transform t, Vector3 v)
    {
        if (t.LocalScale != v) t.LocalScale = v;
    }

    private static void SetColor(SpriteRenderer r, Color c)
    {
        if (r.Color != c) r.Color = c;
    }

    private void SetEyes(ToyEyes style)
    {
        ShownEyes = style;
        var sprite = style switch
        {
            ToyEyes.Match => _matchEyes,
            ToyEyes.Worried => _worriedEyes,
            ToyEyes.Dead => _deadEyes,
            _ => _idleEyes,
        };
        if (eyes.Sprite != sprite) eyes.Sprite = sprite;
    }

    /// <summary>FNV-1a of the text: the same number in every process (unlike the runtime's string hash).</summary>
    public static uint StableHash(string text)
    {
        var h = 2166136261u;
        for (var i = 0; i < text.Length; i++) { h ^= text[i]; h *= 16777619u; }
        return h;
    }
}
