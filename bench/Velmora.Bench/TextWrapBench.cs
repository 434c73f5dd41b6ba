using BenchmarkDotNet.Attributes;
using Velmora.Common.Fonts;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.Bench;

/// <summary>
/// One keystroke in the text editor on a 300-character text: the preview takes the new text, wraps it word by word
/// into both texts, counts its lines and cuts it at eight; against measuring each of its words once with the same
/// face, the floor of any word wrap. Each of the six faces.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class TextWrapBench
{
    /// <summary>300 characters of party words.</summary>
    public static readonly string Text = MakeText(300);

    private HeadlessHost host = null!;
    private TextPreviewComponent preview = null!;
    private TextRenderer measure = null!;
    private string[] words = [];
    private bool flip;

    [Params(0, 1, 2, 3, 4, 5)]
    public int Face { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var face = AppFonts.Load().Get(Face);
        TextRenderer Text(string name) => new SceneObject(name).AddComponent<TextRenderer>(t =>
        {
            t.Font = face;
            t.FontSize = Velmora.Scenes.TextsExtensionBuilder.PreviewFontSize;
            t.WordWrap = false;
        });
        var capture = Text("Capture");
        var visible = Text("Visible");
        preview = new SceneObject("Preview").AddComponent<TextPreviewComponent>(p =>
        {
            p.previewText = capture;
            p.altPreviewText = visible;
            p.fontAssets = [face];
        });
        measure = Text("Measure");
        words = TextWrapBench.Text.Split(' ');
        // Glyphs are rasterised on first use; both sides start warm.
        preview.HandleInputChanged(TextWrapBench.Text);
        MeasureEachWordOnce();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true, Description = "measure each word once")]
    public float MeasureEachWordOnce()
    {
        var sum = 0f;
        foreach (var word in words)
        {
            sum += measure.GetPreferredValues(word).X;
        }
        return sum;
    }

    [Benchmark(Description = "re-wrap on one keystroke")]
    public int RewrapOnKeystroke()
    {
        // A keystroke changes the text, so no layout of the last one can be reused.
        flip = !flip;
        preview.HandleInputChanged(flip ? Text : Text[..^1]);
        return preview.previewText!.LineCount;
    }

    private static string MakeText(int length)
    {
        string[] pool = ["feliz", "cumpleaños", "Lucía", "happy", "birthday", "baby", "shower", "bienvenidos", "fiesta", "globos", "Sofía", "Mateo"];
        var builder = new System.Text.StringBuilder();
        for (var i = 0; builder.Length < length; i++)
        {
            builder.Append(builder.Length == 0 ? "" : " ").Append(pool[i % pool.Length]);
        }
        return builder.ToString()[..length];
    }
}
