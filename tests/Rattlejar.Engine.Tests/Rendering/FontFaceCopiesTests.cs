namespace Rattlejar.Engine.Tests.Rendering;

/// <summary>The font library keeps a native copy of every face a glyph source is given: a fallback made from one of
/// a font's own files adds no second copy, and it draws as it did.</summary>
public sealed class FontFaceCopiesTests : IDisposable
{
    private const string Dir = "/usr/share/fonts/truetype/dejavu/";
    private const string Beh = "\u0628"; // an Arabic letter the serif face lacks
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static int Faces(Font f)
    {
        _ = f.System;
        return f.FacesInSource;
    }

    private static Font Face(string name, string file) => FontLibrary.FromFiles(name, new[] { Dir + file });

    [Fact]
    public void A_fallback_of_a_fonts_own_file_adds_no_face_and_another_file_adds_one()
    {
        var serif = Face("Serif", "DejaVuSerif.ttf");
        var width = serif.Measure("Rattle 123", 32f).X;
        var lacks = serif.Measure(Beh, 32f).X;
        Assert.Equal(1, Faces(serif));

        // The same file under another name, as the language fallback of the default language is.
        Assert.True(serif.InsertFallback(0, Face("Serif again", "DejaVuSerif.ttf")));
        Assert.Equal(1, Faces(serif));
        Assert.Equal(width, serif.Measure("Rattle 123", 32f).X);
        Assert.Equal(lacks, serif.Measure(Beh, 32f).X);

        var sans = Face("Sans", "DejaVuSans.ttf");
        Assert.True(serif.AddFallback(sans));
        Assert.Equal(2, Faces(serif));
        Assert.Equal(sans.Measure(Beh, 32f).X, serif.Measure(Beh, 32f).X);
        Assert.Equal(width, serif.Measure("Rattle 123", 32f).X);
    }

    [Fact]
    public void A_file_the_font_library_cannot_read_fails_as_the_font_is_made()
    {
        var path = Path.Combine(Path.GetTempPath(), "rattlejar-notafont-" + Guid.NewGuid().ToString("N") + ".ttf");
        File.WriteAllBytes(path, new byte[64]);
        try { Assert.ThrowsAny<Exception>(() => FontLibrary.FromFiles("Broken", new[] { path })); }
        finally { File.Delete(path); }
    }
}
