using System.Globalization;

namespace Rattlejar.Economy;

/// <summary>
/// An amount of one currency: the form of every price and reward. As JSON {"type": the currency's integer,
/// "quantity": integer}. Its text is the quantity and the currency's name ("25 Gems").
/// </summary>
[Serializable]
public struct CurrencyQuantity : IEquatable<CurrencyQuantity>
{
    /// <summary>No currency, nothing of it.</summary>
    public static readonly CurrencyQuantity None = new(CurrencyType.None, 0);

    public CurrencyType type;
    public int quantity;

    public CurrencyQuantity(CurrencyType type, int quantity)
    {
        this.type = type;
        this.quantity = quantity;
    }

    public readonly bool Equals(CurrencyQuantity other) => type == other.type && quantity == other.quantity;
    public override readonly bool Equals(object? obj) => obj is CurrencyQuantity other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(type, quantity);
    public static bool operator ==(CurrencyQuantity a, CurrencyQuantity b) => a.Equals(b);
    public static bool operator !=(CurrencyQuantity a, CurrencyQuantity b) => !a.Equals(b);

    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "{0} {1}", quantity, type);
}
