/*
 * Checks the adjust grid by comparing two world-space rectangles: the frame that will be cut out
 * and the photo behind it. Each case gets its own editor from the constructor, loads a plain photo
 * through Open, then either sets the grid's transform by hand or plays scripted input, and reads
 * the result back from the grid. The rule behind nearly every check is that the photo still covers
 * the frame. The minimum scale depends on the photo's proportions and on whether it stands upright
 * or on its side, so the photo sizes in the cases decide which axis is tight.
 */
using System.Numerics;
using Velmora.DecoEditionScene.DecoEditionModules;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Helpers;
using Velmora.Tests.DecoEditionScene.Gestures;

namespace Velmora.Tests.DecoEditionScene.UserPictures;

/// <summary>The background adjust screen in the editor as the app builds it: fitting, drags at the edges, pinches, quarter turns.</summary>
public sealed class AdjustCustomBackgroundTests : IDisposable
{
    /// <summary>
    /// Slack in world units for float rounding: a photo edge 0.0005 inside the frame's edge still
    /// counts as covering it.
    /// </summary>
    private const float Tolerance = 1e-3f;

    private readonly GestureWorld world = new();

    public AdjustCustomBackgroundTests() => world.OpenNew();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Looked up afresh on each access and reached through the controller's UI, so it needs the
    /// editor that the constructor opened.
    /// </summary>
    private CustomBackgroundsModule Module => (CustomBackgroundsModule)world.Controller.decoEditionUI!.customBackgroundsModule!;

    private CustomBackgroundGridComponent Grid => Module.adjustCustomBackgroundComponent!.customBackgroundGridComponent!;

    private Bounds Frame => Grid.desiredRectSpriteRenderer!.Bounds;

    private Bounds Photo => Grid.spriteRenderer!.Bounds;

    /// <summary>
    /// Loads a photo of the given pixel size through the module's own entry point. Two frames then
    /// run before the callers measure any bounds.
    /// </summary>
    private void Open(int width, int height)
    {
        var picture = new Picture(width, height);
        picture.Fill(new Rgba32(200, 120, 40, 255));
        Module.OpenAdjustBackgroundScreen(Tools.Texture2DToSprite(Tools.ToTexture(picture, "photo")));
        world.Host.Step(2);
    }

    /// <summary>
    /// Comparing two opposite corners is enough, because both bounds are axis-aligned boxes.
    /// </summary>
    private void AssertCoversFrame()
    {
        Assert.True(Photo.Min.X <= Frame.Min.X + Tolerance && Photo.Min.Y <= Frame.Min.Y + Tolerance, $"photo {Photo} leaves the frame's bottom-left of {Frame} bare");
        Assert.True(Photo.Max.X >= Frame.Max.X - Tolerance && Photo.Max.Y >= Frame.Max.Y - Tolerance, $"photo {Photo} leaves the frame's top-right of {Frame} bare");
    }

    /// <summary>
    /// Follows the order of the grid's guide lines, so the grid's guide constants serve as indexes
    /// into it.
    /// </summary>
    private bool[] GuidesShown => [.. Grid.guideLines.Select(g => g.SceneObject.ActiveSelf)];

    /// <summary>
    /// Rounds to a whole degree and wraps into 0 to 359, so equal turns compare equal: -90 becomes
    /// 270, and 359.9998 rounds to 360 and becomes 0.
    /// </summary>
    private static float Quarter(float degrees) => ((MathF.Round(degrees) % 360f) + 360f) % 360f;

    [Theory]
    [InlineData(1600, 1200, true)]
    [InlineData(500, 1600, false)]
    [InlineData(3000, 1000, true)]
    public void Opening_fits_the_photo_upright_at_the_smallest_scale_that_covers_the_frame(int width, int height, bool heightMatches)
    {
        // A quarter turn left from an earlier adjustment is undone before the minimums are sized.
        Grid.Transform.LocalEulerAngles = new Vector3(0f, 0f, -90f);

        Open(width, height);

        Assert.True(AdjustCustomBackgroundComponent.isOpen);
        Assert.True(StageTouchGuards.BlockingModalOpen, "the stage's own listeners leave touches alone");
        Assert.True(world.Controller.decoEditionUI!.bottomMenuComponent!.checkSaveCustomBackgroundButton!.SceneObject.ActiveSelf);
        Assert.Equal(0f, Quarter(Grid.Transform.LocalEulerAngles.Z));
        // 1512 * 9 / 16 gives 850.5, the width that belongs to a height of 1512 in a 9:16 frame.
        Assert.Equal(1512f * 9f / 16f, Grid.referenceWidth, 3);
        Assert.Equal(9f / 16f, Frame.Size.X / Frame.Size.Y, 3);
        Assert.Equal(Grid.BackgroundArea().Height * CustomBackgroundGridComponent.FrameShareOfArea, Frame.Size.Y, 3);
        AssertCoversFrame();
        // The tight axis follows from the proportions: 1600 by 1200 is 1.33 wide per unit of
        // height, more than the frame's 0.5625, so the heights meet. 500 by 1600 is only 0.3125,
        // so the widths meet.
        Assert.Equal(heightMatches ? Frame.Size.Y : Frame.Size.X, heightMatches ? Photo.Size.Y : Photo.Size.X, 3);
        Assert.Equal(Grid.minScale180, Grid.Transform.LocalScale);
    }

    [Theory]
    [InlineData(1f, 0f, CustomBackgroundGridComponent.LeftGuide)]
    [InlineData(-1f, 0f, CustomBackgroundGridComponent.RightGuide)]
    [InlineData(0f, 1f, CustomBackgroundGridComponent.BottomGuide)]
    [InlineData(0f, -1f, CustomBackgroundGridComponent.TopGuide)]
    public void A_drag_that_would_bare_an_edge_stops_on_that_axis_only_and_shows_its_guide(float dx, float dy, int guide)
    {
        Open(1600, 1200);
        // At one and a half times the minimum the photo overhangs the frame on both axes, so only
        // the edge lined up below can block a move.
        Grid.Transform.LocalScale = Grid.minScale * 1.5f;
        world.Host.Step();
        // The photo's edge on the side the drag pulls away from lies on the frame's edge.
        var shift = new Vector3(
            dx > 0f ? Frame.Min.X - Photo.Min.X : dx < 0f ? Frame.Max.X - Photo.Max.X : 0f,
            dy > 0f ? Frame.Min.Y - Photo.Min.Y : dy < 0f ? Frame.Max.Y - Photo.Max.Y : 0f,
            0f);
        // With the frame's left edge at -5 and the photo's at -7.5, for example, a rightward case
        // shifts the photo by 2.5 and leaves it no room to go further right.
        Grid.Transform.Position += shift;
        var start = Grid.Transform.Position;
        // Swapping the components gives half a unit at right angles to the drag: (1, 0) becomes
        // (0, 0.5). This part of the move has room and must go through.
        var across = new Vector2(dy, dx) * 0.5f;

        var moved = Grid.GetNewPosition(new Vector2(start.X + dx + across.X, start.Y + dy + across.Y));

        Assert.Equal(dx != 0f ? start.X : start.X + across.X, moved.X, 4);
        Assert.Equal(dy != 0f ? start.Y : start.Y + across.Y, moved.Y, 4);
        Assert.Equal(start.Z, moved.Z);
        // Exactly one guide may show; the free axis must not light one.
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i == guide).ToArray(), GuidesShown);
    }

    [Theory]
    [InlineData(0.05f, false)]
    [InlineData(0.1f, false)]
    [InlineData(0.2f, true)]
    public void A_refused_move_shows_its_guide_only_beyond_the_threshold(float distance, bool shown)
    {
        Open(1600, 1200);
        // Upright at the minimum the photo's height is the frame's, so any vertical move is refused.
        var start = Grid.Transform.Position;

        var moved = Grid.GetNewPosition(new Vector2(start.X, start.Y + distance));

        // The move is refused at each distance, including those too short to show the guide.
        Assert.Equal(start.Y, moved.Y);
        Assert.Equal(shown, GuidesShown[CustomBackgroundGridComponent.BottomGuide]);
    }

    [Fact]
    public void A_mouse_drag_moves_the_photo_through_the_touch_hub_and_never_bares_the_frame()
    {
        Open(1600, 1200);
        var start = Grid.Transform.Position;
        // Aims 3 units below the start as well, so every move also asks for a vertical shift that
        // has to be refused.
        string At(float dx) => world.Px(start.X + dx, start.Y - 3f);

        // Upright at its minimum the photo has room sideways only; the last move would bare the frame's left edge.
        world.Play($"1 press {world.Px(start.X, start.Y)}\n3 move {At(5f)}\n5 move {At(10f)}\n7 move {At(15f)}\n9 move {At(60f)}\n11 release {At(60f)}");

        // The move to 60 is refused, so the photo stays at the last accepted offset of 15.
        Assert.Equal(start.X + 15f, Grid.Transform.Position.X, 1);
        Assert.Equal(start.Y, Grid.Transform.Position.Y, 4);
        AssertCoversFrame();
        Assert.False(Grid.isTouch);
        // The last move was refused, yet releasing leaves no guide on screen.
        Assert.All(GuidesShown, Assert.False);
    }

    [Fact]
    public void A_pinch_never_makes_the_photo_smaller_than_its_minimum_and_draws_it_home_as_it_shrinks()
    {
        Open(1600, 1200);
        var centre = world.Px(Grid.Transform.Position.X, Grid.Transform.Position.Y);
        world.Play($"1 move {centre}\n2 wheel 3\n40 move {centre}");
        Assert.True(Grid.Transform.LocalScale.X > Grid.minScale.X * 1.2f, "the wheel spread the photo");

        // Sets up a shrink by hand: the photo sits 2 units off centre and its target is 0.3 of the
        // minimum, well below what is allowed.
        Grid.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        Grid.isPinching = true;
        Grid.targetScale = new Vector3(Grid.minScale.X * 0.3f, Grid.minScale.Y * 0.3f, 1f);
        // Calls the easing directly for 30 steps of 1/60 second, half a second in all, without
        // running host frames in between.
        for (var i = 0; i < 30; i++)
        {
            Grid.EaseTowardsTargetScale(1f / 60f);
        }

        // The scale ends on the minimum itself, not on the smaller target.
        Assert.Equal(Grid.minScale, Grid.Transform.LocalScale);
        Assert.Equal(0f, Grid.Transform.LocalPosition.X, 4);
        AssertCoversFrame();
    }

    [Theory]
    [InlineData(1, 270f, false)]
    [InlineData(2, 180f, true)]
    [InlineData(4, 0f, true)]
    public void Quarter_turns_use_the_minimum_of_their_orientation(int turns, float angle, bool upright)
    {
        Open(1600, 1200);
        // Starting at twice the minimum shows that a turn resets the scale as well as the angle.
        Grid.Transform.LocalScale = Grid.minScale * 2f;
        for (var i = 0; i < turns; i++)
        {
            Grid.OnPressRotateBackground();
            // A second press while the turn runs is ignored.
            Grid.OnPressRotateBackground();
            // Waits out the whole turn, since a press during it would be ignored and the loop
            // would count a turn that never happened.
            world.Host.StepSeconds(CustomBackgroundGridComponent.TurnSeconds + 0.1f);
        }

        Assert.Equal(angle, Quarter(Grid.Transform.LocalEulerAngles.Z));
        // A half turn keeps the photo's width and height on the same axes, so 180 degrees shares
        // the upright minimum; 90 and 270 swap them.
        var expected = upright ? Grid.minScale180 : Grid.minScale90;
        Assert.Equal(expected, Grid.minScale);
        Assert.Equal(expected.X, Grid.Transform.LocalScale.X, 4);
        Assert.Equal(CustomBackgroundGridComponent.HomePosition, Grid.Transform.LocalPosition);
        AssertCoversFrame();
        Assert.True(Grid.canRotate);
    }

    [Fact]
    public void A_panorama_turned_by_a_quarter_still_covers_the_frame()
    {
        // Turned on its side this photo is 1 to 3, narrower than the 9:16 frame, so the frame's
        // width becomes the tight axis. The 1600 by 1200 photo stays tight on height even when
        // turned.
        Open(3000, 1000);

        Grid.OnPressRotateBackground();
        world.Host.StepSeconds(CustomBackgroundGridComponent.TurnSeconds + 0.1f);

        AssertCoversFrame();
    }
}
