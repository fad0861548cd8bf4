namespace Rattlejar.Engine;

/// <summary>A component that supplies values for the named parameters ("LEVEL", "DAYS") of texts on its object.</summary>
public interface ILocalizationParamsProvider
{
    /// <summary>The value of a parameter, or null when this provider doesn't know it.</summary>
    string? GetParameterValue(string param);
}

/// <summary>A component that shows a text (the UI text, a world text): where a localiser writes its result.</summary>
public interface ITextTarget
{
    string Text { get; set; }
}
