/*
 * Checks two separate behaviours: a copied button keeps its own click listeners, and escaped text
 * survives the markup parser unchanged. The first clicks through Invoke after one host frame, the
 * second is a plain round trip from Escape to Parse.
 */
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;

namespace Velmora.Engine.Tests.Ui;

public sealed class CopiedButtonTests
{
    [Fact]
    public void A_copied_button_answers_only_the_listeners_added_to_it()
    {
        using var host = new HeadlessHost();
        var original = UiFactory.CreateButton(UiFactory.CreateCanvas().Transform, "Row", new System.Numerics.Vector2(100f, 40f));
        var clicks = new List<string>();
        original.OnClick.AddListener(() => clicks.Add("original"));
        // Copied after the original has its listener, so a listener carried over would show as an
        // extra "original" when the copy is clicked.
        var copy = SceneObject.Instantiate(original.SceneObject, original.Transform.Parent).GetComponent<Button>()!;
        copy.OnClick.AddListener(() => clicks.Add("copy"));
        host.Step();

        copy.Invoke();
        original.Invoke();
        Assert.Equal(["copy", "original"], clicks);
    }

    [Theory]
    [InlineData("<b>Bold</b> & Co")]
    [InlineData("a &lt; b &amp;")]
    [InlineData("plain")]
    public void Escaped_text_shows_as_written_inside_marked_up_text(string text)
    {
        var marked = "<i>" + TextMarkup.Escape(text) + "</i>";
        var shown = TextMarkup.Parse(marked, FontStyles.Normal, richText: true);
        Assert.Equal(text, new string([.. shown.Select(c => c.Character)]));
        // The style check proves that the surrounding tags were still read as markup while the
        // escaped ones were not.
        Assert.All(shown, c => Assert.Equal(FontStyles.Italic, c.Style));
    }
}
