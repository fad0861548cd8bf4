namespace Rattlejar.Economy;

/// <summary>Told by <see cref="CurrencyController"/> of every credit and debit while it listens
/// (<see cref="CurrencyController.Listen"/> to <see cref="CurrencyController.StopListening"/>).</summary>
public interface ICurrencyListener
{
    /// <summary>(currency, its balance after the change, the signed change), after the balance has changed.</summary>
    void OnCurrencyChanged(CurrencyType type, int balance, int delta);
}
