namespace Rattlejar.Round;

/// <summary>A character's rank; the prize machine draws by rank.</summary>
public enum ToyRank
{
    C = 0,
    B = 1,
    A = 2,
    S = 3,
}
