namespace Rattlejar.Engine;

/// <summary>What a clip track drives on the object its path names.</summary>
public enum ClipProperty
{
    LocalPositionX = 0,
    LocalPositionY = 1,
    LocalPositionZ = 2,
    LocalScaleX = 3,
    LocalScaleY = 4,
    /// <summary>Local scale x and y together.</summary>
    LocalScaleXY = 5,
    /// <summary>Local rotation about z, degrees.</summary>
    LocalRotation = 6,
    AnchoredPositionX = 7,
    AnchoredPositionY = 8,
    /// <summary>Colour channels of the object's colour target (a UI graphic) or, failing that, its renderer.</summary>
    ColorR = 9,
    ColorG = 10,
    ColorB = 11,
    ColorA = 12,
    /// <summary>The object's active flag: active while the value is above 0.5.</summary>
    Active = 13,
    /// <summary>The track's own setter (<see cref="ClipTrack.Apply"/>).</summary>
    Custom = 14,
}
