namespace Rattlejar.Round;

/// <summary>The five toy kinds; the toys of one round all have different colours.</summary>
public enum ToyColor
{
    White = 0,
    Flesh = 1,
    Red = 2,
    Blue = 3,
    Yellow = 4,
}
