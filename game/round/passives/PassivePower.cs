namespace Rattlejar.Round;

/// <summary>A character's optional perk at the start of a round: a bomb in place of a toy, or a part-filled special meter.</summary>
public enum PassivePower
{
    None = 0,
    AddBomb = 1,
    AddScoreBomb = 2,
    AddTimeBomb = 3,
    AddMoneyBomb = 4,
    Add25Special = 5,
    Add50Special = 6,
    Add75Special = 7,
}
