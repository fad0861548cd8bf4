/*
 * Checks the shipped content by loading it the way the game does: templates are instantiated,
 * their text terms looked up in English, and the interface atlas fetched by path. Problems are
 * gathered before asserting, so a failure names each missing term together with its template.
 */
using Rattlejar.App.Media;
using Rattlejar.Content.Art;
using Rattlejar.Engine;
using Rattlejar.Tests.Support;

namespace Rattlejar.Tests.Content;

/// <summary>The game's content as shipped: the languages, the terms every template shows, the interface atlas.</summary>
public class ContentTests
{
    [Fact]
    public void English_is_the_first_language_and_has_every_term_the_templates_show()
    {
        using var game = new GameHost();
        Assert.Equal("English", Localization.AllLanguages[0].name);
        Assert.Equal("en", Localization.AllLanguages[0].code);

        var canvas = GameHost.MakeCanvas();
        var terms = new List<string>();
        // Copied to a list first, so the loop does not depend on the path collection staying
        // unchanged while templates are instantiated.
        foreach (var path in Templates.Paths.ToList())
        {
            var copy = ResourcesTemplate.Instantiate(path, canvas.Transform);
            // Inactive children count too, since a label hidden at first may be shown later.
            foreach (var l in copy.GetComponentsInChildren<Localize>(includeInactive: true)) terms.Add(path + ": " + l.Term);
        }
        // Without this, finding no labels at all would pass as nothing missing.
        Assert.NotEmpty(terms);
        // Cuts the template path off again at the first ": ", so "Menu: play" is looked up as
        // "play".
        var missing = terms.Where(t => Localization.GetTranslation(t[(t.IndexOf(": ") + 2)..], "English") is null).ToList();
        Assert.True(missing.Count == 0, "Terms without an English text: " + string.Join(", ", missing));
        Assert.Empty(game.Log.Lines(LogLevel.Error));
        Assert.Empty(game.Log.Lines(LogLevel.Exception));
    }

    [Fact]
    public void The_interface_atlas_is_answered_by_its_path_and_has_its_named_sprites()
    {
        using var game = new GameHost();
        var atlas = Resources.Load<SpriteAtlas>(UiAtlas.Path);
        Assert.NotNull(atlas);
        Assert.Same(atlas, Resources.Load<SpriteAtlas>(UiAtlas.Path)); // drawn once and kept
        foreach (var name in new[] { UiAtlas.Panel, UiAtlas.ButtonGreen, UiAtlas.Close, UiAtlas.Coin })
            Assert.NotNull(atlas!.GetSprite(name));
        Assert.Null(Resources.Load<SpriteAtlas>("Atlases/Unknown"));
    }
}
