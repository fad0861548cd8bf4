namespace Rattlejar.Economy;

/// <summary>The currencies: coins, lives and the five premium currencies (stored as integers).</summary>
public enum CurrencyType
{
    Coins = 0,
    Lives = 1,
    None = 2,
    Gems = 3,
    Socks = 4,
    Apples = 5,
    Donuts = 6,
    Flowers = 7,
}
