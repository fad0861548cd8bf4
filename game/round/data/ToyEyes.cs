namespace Rattlejar.Round;

/// <summary>The eye styles the catalogue holds for every character.</summary>
public enum ToyEyes
{
    Idle = 0,
    Match = 1,
    Worried = 2,
    Dead = 3,
}
