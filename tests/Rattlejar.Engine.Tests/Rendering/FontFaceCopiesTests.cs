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
    public void A_font_lets_go_of_its_faces_bytes_once_built_and_a_rebuild_reads_them_again()
    {
        var serif = Face("Serif", "DejaVuSerif.ttf");
        var sans = Face("Sans", "DejaVuSans.ttf");
        // Checked as it was made, then let go.
        Assert.False(serif.HoldsFaces);
        var width = serif.Measure("Rattle 123", 32f).X;
        Assert.False(serif.HoldsFaces);

        // A new fallback rebuilds the source from the files: both faces are in it, the fallback's bytes let go too.
        Assert.True(serif.AddFallback(sans));
        Assert.Equal(2, Faces(serif));
        Assert.False(serif.HoldsFaces);
        Assert.False(sans.HoldsFaces);
        Assert.Equal(width, serif.Measure("Rattle 123", 32f).X);
        Assert.Equal(sans.Measure(Beh, 32f).X, serif.Measure(Beh, 32f).X);
    }

    [Fact]
    public void A_face_whose_file_is_gone_by_a_rebuild_is_left_out_with_a_warning()
    {
        var path = Path.Combine(Path.GetTempPath(), "rattlejar-face-" + Guid.NewGuid().ToString("N") + ".ttf");
        File.Copy(Dir + "DejaVuSans.ttf", path);
        Font copy;
        try
        {
            copy = FontLibrary.FromFiles("Copy", new[] { path });
            var serif = Face("Serif", "DejaVuSerif.ttf");
            Assert.True(serif.AddFallback(copy));
            Assert.Equal(2, Faces(serif));
        }
        finally { File.Delete(path); }

        // The fallback's bytes were let go with the build; the next build finds no file and draws without it.
        var again = Face("Serif again", "DejaVuSerif.ttf");
        Assert.True(again.AddFallback(copy));
        Assert.Equal(2, Faces(again));
        Assert.Equal(again.Measure(Beh, 32f).X, Face("Serif alone", "DejaVuSerif.ttf").Measure(Beh, 32f).X);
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
