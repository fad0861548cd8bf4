namespace Rattlejar.Round;

/// <summary>One passive power's row: its icon (a sprite of the toy atlas) and the terms of its description and of a raised chance.</summary>
[Serializable]
public sealed class PassivePowerDesc
{
    public PassivePower power;
    public string icon = "";
    public string powerDescTerm = "";
    public string powerAddedTerm = "";
}
