namespace Quietbox.Platform;

/// <summary>How a line's texture runs along it.</summary>
public enum LineTextureMode
{
    /// <summary>Once over the whole line, however long.</summary>
    Stretch,
    /// <summary>Repeated: one copy per stretch as long as the picture's aspect at the line's mean width (a chalk stroke).</summary>
    Tile,
}
