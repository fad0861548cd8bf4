using Rattlejar.App.Save;

namespace Rattlejar.Round;

/// <summary>
/// The round's game clock (<c>GameManager.GameTime</c>): it advances by the frame delta only in the round runner's
/// tick of a round in play that is not paused, also in fever and while a special fires (when the round clock stands
/// still). Between steps <see cref="DeltaTime"/> keeps the last step. Specials and the special meter time themselves on it.
/// </summary>
public sealed class Timer
{
    /// <summary>2017-08-29 00:00:00 UTC, the zero of <see cref="Now"/>.</summary>
    public static readonly DateTime ZeroTime = new(2017, 8, 29, 0, 0, 0, DateTimeKind.Utc);

    private float _timeScale = 1f;

    /// <summary>Raised with the new scale when it is set; starts with one handler that does nothing.</summary>
    public event Action<float> OnTimescaleChanged = static _ => { };

    /// <summary>Multiplier of each step, 0 or more (starts at 1).</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0f) throw new ArgumentOutOfRangeException(nameof(value), "GameTime.TimeScale can't be negative");
            _timeScale = value;
            OnTimescaleChanged(value);
        }
    }

    /// <summary>A paused timer steps by 0.</summary>
    public bool IsPaused { get; set; }

    /// <summary>Game seconds accumulated.</summary>
    public float Time { get; private set; }

    /// <summary>The amount of the last step.</summary>
    public float DeltaTime { get; private set; }

    public void Step(float deltaTime)
    {
        var step = IsPaused ? 0f : _timeScale * deltaTime;
        Time += step;
        DeltaTime = step;
    }

    /// <summary>The ticks from <see cref="ZeroTime"/> to the device's UTC now, times the scale (in single precision).</summary>
    public TimeStamp Now => new((long)((Platform.Device.UtcNow - ZeroTime).Ticks * _timeScale));
}
