namespace Rattlejar.Round;

/// <summary>The crossover titles the characters come from (stored as integers in the catalogue).</summary>
public enum VantorGame
{
    Plumtoe = 0,
    GraveVurt = 1,
    Quorin = 2,
    Duskfang = 3,
    Cryptshot = 4,
    Neonrun = 5,
    Chumsquad = 6,
    BladesOfVell = 7,
    HoistUp = 8,
    WanderKin = 9,
    Brawd = 10,
    Deepshaft = 11,
    SawChamber = 12,
    Lumira = 13,
    Secundo = 14,
    Courieron = 15,
    Pardoner = 16,
    MonkBreak = 17,
    GrimBlade = 18,
    Morsel = 19,
    TinWhisker = 20,
    BuddyOsvaldo = 21,
    ColossArc = 22,
    Orbitwatch = 23,
}
