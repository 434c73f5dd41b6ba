/*
 * Checks which renderers a camera draws, in what order and in how many draw calls. Tests build
 * cameras and sprites in a headless host, then either step the host for a whole frame or call
 * Render on one camera, and read the passes kept by a recording backend. The backend keeps passes
 * until it is cleared, so a test that draws more than once clears it in between. Sorting comes
 * first and batching follows it, which is why the order of sprites decides the number of calls.
 */
using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Tests.Rendering;

/// <summary>What a camera draws, in which order and in how many calls, checked on the recording backend.</summary>
public sealed class DrawOrderTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly RecordingRenderBackend backend = new();
    private readonly Texture red = new(2, 2, "red");
    private readonly Texture blue = new(2, 2, "blue");

    public DrawOrderTests()
    {
        // The backend must be attached before a test draws, or there would be no passes to read.
        RenderWorld.Of(host.Loop).Attach(backend);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Sprites_draw_by_sorting_layer_then_order_then_far_to_near()
    {
        Camera("Main");
        var top = Sprite("top", red, z: 5f, layer: SortingLayers.Top, order: -10);
        var nearHigh = Sprite("near high", red, z: -1f, order: 3);
        var far = Sprite("far", red, z: 4f, order: 1);
        var near = Sprite("near", red, z: 0f, order: 1);
        var low = Sprite("low", red, z: -3f, order: 0);

        host.Step();

        // Layer wins over order, so top comes last despite its order of -10. Far and near share
        // order 1, and there the larger z, further from the camera at z -10, goes first.
        Assert.Equal([low, far, near, nearHigh, top], Drawn());
    }

    [Fact]
    public void Negative_orders_and_depths_on_both_sides_of_the_camera_sort_as_numbers()
    {
        // With the camera at z 1 the sprites lie at depths 2, 0 and -5, so a depth compared
        // without its sign would put the one behind first.
        Camera("Main").Transform.Position = new Vector3(0f, 0f, 1f);
        var ahead = Sprite("ahead", red, z: 3f, order: -2);
        var behind = Sprite("behind", red, z: -4f, order: -2);
        var level = Sprite("level", red, z: 1f, order: -2);
        var lowest = Sprite("lowest", red, z: 0f, order: -32000);
        var highest = Sprite("highest", red, z: 0f, order: 32000);

        host.Step();

        Assert.Equal([lowest, ahead, level, behind, highest], Drawn());
    }

    [Fact]
    public void Equal_keys_keep_the_order_they_were_added_in()
    {
        Camera("Main");
        // Layer, order and depth are equal here. The blue sprite between two red ones shows that
        // equal keys are not regrouped by texture to save calls.
        var first = Sprite("first", red, z: 0f);
        var second = Sprite("second", blue, z: 0f);
        var third = Sprite("third", red, z: 0f);

        host.Step();

        Assert.Equal([first, second, third], Drawn());
    }

    /// <summary>
    /// Each bit stands for one render layer: (1 &lt;&lt; 9) | 1 shows layers 9 and 0. Layer 31 is
    /// the sign bit, so that mask is a negative number.
    /// </summary>
    [Theory]
    [InlineData(CullingMask.Everything, new[] { "zero", "nine", "thirty-one" })]
    [InlineData(1 << 31, new[] { "thirty-one" })]
    [InlineData((1 << 9) | 1, new[] { "zero", "nine" })]
    [InlineData(CullingMask.Nothing, new string[0])]
    public void A_camera_draws_only_the_layers_of_its_mask(int mask, string[] expected)
    {
        Camera("Main").CullingMask = mask;
        Sprite("zero", red, z: 0f, renderLayer: 0);
        Sprite("nine", red, z: 0f, renderLayer: 9, order: 1);
        Sprite("thirty-one", red, z: 0f, renderLayer: 31, order: 2);

        host.Step();

        Assert.Equal(expected, Drawn().Select(r => r.Name));
    }

    [Fact]
    public void A_camera_drawing_some_renderers_passes_those_enabled_on_its_layers_in_draw_order()
    {
        var capture = Camera("Capture");
        // A disabled camera is skipped by the frame but can still be told to render.
        capture.Enabled = false;
        capture.CullingMask = 1 << 9;
        var first = Sprite("first", red, z: 0f, renderLayer: 9);
        Sprite("left out", red, z: 0f, renderLayer: 9, order: 1);
        var last = Sprite("last", red, z: 0f, renderLayer: 9, order: 2);
        var hidden = Sprite("hidden layer", blue, z: 0f, renderLayer: 0, order: 3);
        var off = Sprite("disabled", blue, z: 0f, renderLayer: 9, order: 4);
        off.Enabled = false;

        // Given out of order on purpose: the result must follow the sorting order, not the list.
        // Being in the list is not enough either, since a renderer on a hidden layer or disabled
        // is dropped.
        capture.Render([last, hidden, off, first]);

        Assert.Equal([first, last], Drawn());
    }

    [Fact]
    public void Cameras_draw_by_depth_and_a_disabled_camera_only_on_demand()
    {
        var late = Camera("Late");
        late.Depth = 2f;
        var early = Camera("Early");
        early.Depth = -1f;
        var capture = Camera("Capture");
        capture.Enabled = false;
        Sprite("s", red, z: 0f);

        host.Step();
        // The camera with depth 2 was made first, so depth and not creation must decide, and the
        // disabled one must be missing.
        Assert.Equal(["Early", "Late"], backend.Passes.Select(p => p.View.Name));

        backend.Clear();
        capture.Render();
        Assert.Equal(["Capture"], backend.Passes.Select(p => p.View.Name));
    }

    [Fact]
    public void A_camera_drawing_one_renderer_passes_it_alone_and_only_while_it_draws_on_a_layer_shown()
    {
        var capture = Camera("Capture");
        capture.Enabled = false;
        capture.CullingMask = 1 << 9;
        var balloon = Sprite("balloon", red, z: 0f, renderLayer: 9);
        Sprite("same layer", red, z: 0f, renderLayer: 9, order: 1);
        Sprite("other layer", blue, z: 0f, renderLayer: 0);

        capture.Render(balloon);
        Assert.Equal([balloon], Drawn());

        backend.Clear();
        balloon.SceneObject.Layer = 0;
        capture.Render(balloon);
        // The pass itself is still recorded, with nothing in it, so a capture of a hidden renderer
        // still runs its pass.
        Assert.Empty(Assert.Single(backend.Passes).Sources);

        backend.Clear();
        balloon.SceneObject.Layer = 9;
        balloon.Enabled = false;
        capture.Render(balloon);
        Assert.Empty(Assert.Single(backend.Passes).Sources);
    }

    [Theory]
    [InlineData(new[] { "r", "r", "r", "b", "b", "r" }, 3)]
    [InlineData(new[] { "r", "b", "r", "b" }, 4)]
    [InlineData(new[] { "r", "r", "r", "r" }, 1)]
    public void Consecutive_quads_of_one_texture_are_one_draw_call(string[] textures, int calls)
    {
        Camera("Main");
        for (var i = 0; i < textures.Length; i++)
        {
            // The rising order keeps the sprites in the order of the array, so the runs of equal
            // textures are what the case says: r r r, b b, r makes three calls.
            Sprite("s" + i, textures[i] == "r" ? red : blue, z: 0f, order: i);
        }

        host.Step();

        var pass = Assert.Single(backend.Passes);
        Assert.Equal(calls, pass.Batches.Count);
        Assert.Equal(calls, backend.DrawCalls);
        // The counts must add up to the sprites made, so no quad is lost when batches are joined.
        Assert.Equal(textures.Length, pass.Batches.Sum(b => b.Count));
    }

    [Fact]
    public void Two_thousand_sprites_of_twenty_textures_sorted_by_texture_cost_twenty_calls()
    {
        Camera("Main");
        var textures = Enumerable.Range(0, 20).Select(i => new Texture(4, 4, "t" + i)).ToArray();
        for (var i = 0; i < 2000; i++)
        {
            // Order follows the texture number, so sorting brings the 100 sprites of each texture
            // together. Left in creation order, the texture would change at each sprite.
            Sprite("s", textures[i % 20], z: 0f, order: i % 20);
        }

        host.Step();

        Assert.Equal(20, backend.DrawCalls);
    }

    [Fact]
    public void Masked_sprites_carry_their_interaction_and_the_masks_of_the_view()
    {
        Camera("Main");
        var inside = Sprite("inside", red, z: 0f);
        inside.MaskInteraction = MaskInteraction.VisibleInsideMask;
        var outside = Sprite("outside", red, z: 0f, order: 1);
        outside.MaskInteraction = MaskInteraction.VisibleOutsideMask;
        var plain = Sprite("plain", red, z: 0f, order: 2);
        var maskObject = new SceneObject("mask");
        maskObject.Transform.Position = new Vector3(2f, 1f, 0f);
        // Solid pixels, 100 x 100, make a mask one unit wide around (2, 1). It spans x 1.5 to 2.5,
        // so 2.4 is inside and 2.6 is outside.
        maskObject.AddComponent<SpriteMask>().Sprite = Velmora.Engine.Rendering.Sprite.Create(new Texture(100, 100, Enumerable.Repeat((byte)255, 100 * 100 * 4).ToArray()));

        host.Step();

        var pass = Assert.Single(backend.Passes);
        Assert.Equal([MaskInteraction.VisibleInsideMask, MaskInteraction.VisibleOutsideMask, MaskInteraction.None], pass.Items.Select(i => i.Mask));
        // Same texture, but a different mask interaction needs its own call.
        Assert.Equal(3, pass.Batches.Count);
        var mask = Assert.Single(pass.Masks);
        Assert.True(mask.Contains(new Vector3(2.4f, 1.4f, 0f)));
        Assert.False(mask.Contains(new Vector3(2.6f, 1f, 0f)));
        Assert.False(mask.Contains(Vector3.Zero));

        // Switching off the object must take its mask out of the next frame's pass.
        maskObject.SetActive(false);
        backend.Clear();
        host.Step();
        Assert.Empty(Assert.Single(backend.Passes).Masks);
    }

    [Fact]
    public void A_disabled_or_destroyed_renderer_draws_nothing()
    {
        Camera("Main");
        var hidden = Sprite("hidden", red, z: 0f);
        var gone = Sprite("gone", red, z: 0f);
        var kept = Sprite("kept", red, z: 0f);
        hidden.Enabled = false;
        EngineObject.Destroy(gone.SceneObject);
        // The frame in which the destroy was asked for is stepped and its passes dropped, so the
        // check looks at the frame after it.
        host.Step();
        backend.Clear();

        host.Step();

        Assert.Equal([kept], Drawn());
    }

    /// <summary>
    /// Expects exactly one pass since the last clear and fails on none or several.
    /// </summary>
    private IEnumerable<Renderer> Drawn() => Assert.Single(backend.Passes).Sources.Cast<Renderer>();

    /// <summary>
    /// Stands at z -10 looking along positive z, so a larger z is further away for the sprites in
    /// these tests.
    /// </summary>
    private static Camera Camera(string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(0f, 0f, -10f);
        return obj.AddComponent<Camera>();
    }

    private static SpriteRenderer Sprite(string name, Texture texture, float z, string layer = SortingLayers.Default, int order = 0, int renderLayer = 0)
    {
        var obj = new SceneObject(name) { Layer = renderLayer };
        obj.Transform.Position = new Vector3(0f, 0f, z);
        var r = obj.AddComponent<SpriteRenderer>();
        // The full name is needed because the method's own name, Sprite, hides the type here.
        r.Sprite = Velmora.Engine.Rendering.Sprite.Create(texture);
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        return r;
    }
}
