using Rattlejar.Round;

namespace Rattlejar.Economy;

/// <summary>A hub button face showing the face of the character that plays, following every change of it.</summary>
public sealed class CharSelectButton : Component
{
    public UIToyAnchor? toyAnchor;

    private Action<string>? _onChanged;

    protected override void OnEnable()
    {
        toyAnchor?.ShowToy(PlayerCharactersController.CurrentPlayerCharacter);
        PlayerCharactersController.PlayerCharacterChanged += _onChanged ??= OnCharacterChanged;
    }

    protected override void OnDisable()
    {
        if (_onChanged is not null) PlayerCharactersController.PlayerCharacterChanged -= _onChanged;
        toyAnchor?.ClearToy();
    }

    private void OnCharacterChanged(string toy) => toyAnchor?.ShowToy(toy);
}
