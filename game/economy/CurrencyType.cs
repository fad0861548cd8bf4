namespace Rattlejar.Economy;

/// <summary>
/// The game's currencies, saved as their integer values. Coins are the soft currency; gems, socks, apples, donuts
/// and flowers are the five premium currencies; lives are kept by <see cref="PlayerLives"/>; <see cref="None"/>
/// means no currency and has no balance.
/// </summary>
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
