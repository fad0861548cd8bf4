namespace Rattlejar.Round;

/// <summary>
/// A timed sequence of named signals, as the round's intro timelines raise them ("OnGameIntroComplete",
/// "StartReadyPop", "ShowPassive"). A stand-in for authored timelines: its length and signal times are content.
/// </summary>
[Serializable]
public sealed class IntroTimeline
{
    /// <summary>One signal at a time (seconds from the start).</summary>
    [Serializable]
    public struct Signal
    {
        public float time;
        public string name;

        public Signal(float time, string name)
        {
            this.time = time;
            this.name = name;
        }
    }

    public string name = "";
    public float length;
    public Signal[] signals = Array.Empty<Signal>();

    public IntroTimeline() { }

    public IntroTimeline(string name, float length, params Signal[] signals)
    {
        this.name = name;
        this.length = length;
        this.signals = signals;
    }

    public override string ToString() => name;
}
