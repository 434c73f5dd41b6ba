using Velmora.Engine.Ui;

namespace Velmora.Engine.Tests.Ui;

public sealed class TextLabelTests
{
    public static TheoryData<float, float, bool, bool> AutoSizing => new()
    {
        // rectangle width and height, auto size on, shrinks
        { 40f, 40f, true, true },
        { 2_000f, 40f, true, false },
        // a single line wide enough keeps its size in a rectangle lower than its line box
        { 2_000f, 20f, true, false },
        { 40f, 40f, false, false },
    };

    [Theory]
    [MemberData(nameof(AutoSizing))]
    public void An_auto_sized_label_shrinks_to_the_largest_size_that_fits_and_only_when_it_must(float width, float height, bool autoSize, bool shrinks)
    {
        using var stage = new UiStage();
        var label = UiStage.Place(stage.Root, "Label", 0f, 0f, width, height).SceneObject.AddComponent<TextLabel>(l =>
        {
            l.Text = "Alle Girlanden";
            l.FontSize = 36f;
            l.WordWrap = false;
            l.AutoSize = autoSize;
            l.FontSizeMin = 4f;
        });
        stage.Host.Step();

        if (!shrinks)
        {
            Assert.Equal(36f, label.ShownFontSize);
            return;
        }
        var shown = label.ShownFontSize;
        Assert.InRange(shown, 4f, 35f);
        Assert.True(label.Layout.PreferredWidth <= width + 0.01f, $"{label.Layout.PreferredWidth} wide at {shown}");
        // A size a little larger would not fit, so the label took nearly all the room it had.
        Assert.True(label.Layout.PreferredWidth > width * 0.9f, $"only {label.Layout.PreferredWidth} of {width} used at {shown}");
        // The layout around it still asks for the whole size.
        Assert.True(label.PreferredWidth > width);
    }
}
