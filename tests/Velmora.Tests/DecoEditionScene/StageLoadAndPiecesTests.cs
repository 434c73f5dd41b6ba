/*
 * Exercises separate pieces of the edition stage, each in a small world of its own. Tests of the
 * load queue use a stored project whose pictures are missing, while those for taps, scale and
 * spinner open one element in a gesture world. The sub-element part and the effects camera need
 * only a bare host with a hand-built scene. In those two, the objects are created in the scene
 * callback, so the scene must be loaded and stepped before anything is checked.
 */
using System.Numerics;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.DecoEditionScene;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.Engine.Runtime;
using Velmora.Tests.DecoEditionScene.Gestures;

namespace Velmora.Tests.DecoEditionScene;

/// <summary>The load's queue of elements whose picture is not at hand, the background tap, sub-element parts, the eased handle scale and the reimagine spinner.</summary>
public class StageLoadAndPiecesTests
{
    /// <summary>An element with no picture anywhere, of a group; with the given local id when asked.</summary>
    private static Element Missing(EditorTestWorld w, int group, int? id = null)
    {
        // The group is ensured before an element that refers to it is inserted.
        w.EnsureGroup(group);
        // A garland gets no image path but a remote id, while the other groups get a file name
        // that does not exist and remote id 0.
        var element = w.Db.Element(group, with: e => { e.type = Element.TYPE_BOX_COLLIDER; e.image_path = group == Group.GARLANDS_GROUP ? null : "missing.png"; e.remote_id = group == Group.GARLANDS_GROUP ? 90_000 + group : 0; });
        if (id is { } wanted)
        {
            // The row is already stored under a generated id, so both the row and the object must
            // change. The object comes second because its old id is still needed to find the row.
            RowMapper.Execute(w.Db.Db, "UPDATE elements SET id = ? WHERE id = ?", wanted, element.id);
            element.id = wanted;
        }
        return element;
    }

    /// <summary>
    /// The elements are placed in an order unlike their groups' order, so the expected queue can
    /// only come from sorting. The sort must also be stable: garland 548 is placed before 547 and
    /// stays ahead of it.
    /// </summary>
    [Fact]
    public void Queued_elements_are_worked_on_by_ascending_group_and_the_two_old_catalogue_garlands_are_shifted()
    {
        using var w = new EditorTestWorld();
        var customised = Missing(w, Group.MY_CUSTOMIZED_ELEMENTS_GROUP);
        var text = Missing(w, Group.MY_TEXTS_GROUP);
        var right = Missing(w, Group.GARLANDS_GROUP, 548);
        var backdrop = Missing(w, Group.MY_BACKDROPS_GROUP);
        var left = Missing(w, Group.GARLANDS_GROUP, 547);
        var balloon = Missing(w, Group.MY_LATEX_GROUP);
        var garland = Missing(w, Group.MY_GARLANDS_GROUP);

        w.Open(w.StoredProject((customised, 0, 0, 1, 0, 0), (text, 0, 0, 1, 0, 0), (right, 10, 5, 1, 0, 0), (backdrop, 0, 0, 1, 0, 0),
            (left, 10, 5, 1, 0, 0), (balloon, 0, 0, 1, 0, 0), (garland, 0, 0, 1, 0, 0)));

        // A single balloon is never queued; the two garlands keep the order they were placed in.
        Assert.Equal([548, 547, backdrop.id, garland.id, text.id, customised.id],
            w.Stage.tempElementInStageComponentsList.Select(e => e.associateProjectElement!.element!.id));
        var placed = w.List.ToDictionary(p => p.element!.id);
        // Both garlands were stored at (10, 5). Loading moves 547 to (7, 3.5) and 548 to (13,
        // 6.5), the same distance in opposite directions, while the backdrop keeps its stored
        // position.
        Assert.Equal(new Vector2(7f, 3.5f), new Vector2(placed[547].x, placed[547].y));
        Assert.Equal(new Vector2(13f, 6.5f), new Vector2(placed[548].x, placed[548].y));
        Assert.Equal(Vector2.Zero, new Vector2(placed[backdrop.id].x, placed[backdrop.id].y));
    }

    [Fact]
    public void A_tap_on_the_empty_stage_shows_the_background_actions_and_the_next_tap_hides_them()
    {
        using var w = new GestureWorld();
        w.Open((5f, 5f, 4f, 0, 0));
        // The background component may sit on the stage object or on its parent, so both are
        // tried.
        var background = w.Stage.SceneObject.GetComponent<BackgroundInStageComponent>()
            ?? w.Stage.Transform.Parent!.SceneObject.GetComponent<BackgroundInStageComponent>()!;
        void Play(string script) => w.Play(script);

        // Clicks, the desktop's taps.
        Play($"1 move {w.Px(-10f, -20f)}\n2 press {w.Px(-10f, -20f)}\n3 release {w.Px(-10f, -20f)}");
        Assert.True(background.isBackgroundSelected);
        Play($"1 move {w.Px(-12f, -18f)}\n2 press {w.Px(-12f, -18f)}\n3 release {w.Px(-12f, -18f)}");
        Assert.False(background.isBackgroundSelected);

        // A press that starts on an element and ends on the empty stage does not select the background.
        Play($"1 move {w.Px(5f, 5f)}\n2 press {w.Px(5f, 5f)}\n3 move {w.Px(-10f, -20f)}\n4 release {w.Px(-10f, -20f)}");
        // The second tap had already cleared the selection, so a drag wrongly taken for a tap
        // would switch it back to true here.
        Assert.False(background.isBackgroundSelected);
    }

    [Fact]
    public void A_sub_element_part_is_shown_when_it_is_given_its_record()
    {
        using var host = new HeadlessHost();
        SubElementInStageComponent? part = null;
        host.WithScene(0, "Parts", _ =>
        {
            part = new SceneObject("Block").AddComponent<SubElementInStageComponent>();
            // Switched off beforehand, so that finding the part active later proves that Init
            // turned it on.
            part.SceneObject.SetActive(false);
        });
        host.LoadFirstScene();
        host.Step();
        var record = new ProjectSubElements { order_index = 3 };

        part!.Init(record);

        Assert.True(part.SceneObject.ActiveSelf);
        Assert.Same(record, part.associateProjectSubElement);
    }

    [Theory]
    [InlineData(2160f, 1080f)]
    [InlineData(1080f, 540f)]
    public void The_effects_camera_is_sized_to_the_interface_height_when_the_scene_starts(float canvasHeight, float orthographicSize)
    {
        using var host = new HeadlessHost();
        Velmora.Engine.Rendering.Camera? effects = null;
        host.WithScene(0, "Effects", _ =>
        {
            effects = new SceneObject("Effects camera").AddComponent<Velmora.Engine.Rendering.Camera>();
            var canvas = new SceneObject("Canvas").AddComponent<Velmora.Engine.Ui.RectTransform>();
            // The width keeps a 9:16 shape, but the expected size is half the height: 2160 gives
            // 1080 and 1080 gives 540.
            canvas.SizeDelta = new Vector2(canvasHeight * 9f / 16f, canvasHeight);
            new SceneObject("Adjuster").AddComponent<CameraSizeAdjusterModule>(m =>
            {
                m.particleCamera = effects;
                m.uiCanvas = canvas;
            });
        });
        host.LoadFirstScene();
        host.Step(2);

        Assert.Equal(orthographicSize, effects!.OrthographicSize, 0.01f);
    }

    /// <summary>
    /// The limit of two applies to the step of one frame, not to the distance to the target. A full
    /// second covers the whole distance: 4 to 5.5 is a step of 1.5 and is taken, while 6.5 and 1.5
    /// would need 2.5 and leave the scale at 4. In 0.01 seconds a frame covers 0.4 of the distance:
    /// towards 8 that is 1.6, giving 5.6, but towards 10 it would be 2.4 and is dropped.
    /// </summary>
    public static TheoryData<float, float, float> Easings => new()
    {
        // target scale, seconds of the frame: the scale the frame leaves (from 4)
        { 5.5f, 1f, 5.5f },
        { 6.5f, 1f, 4f },
        { 1.5f, 1f, 4f },
        { 8f, 0.01f, 5.6f },
        { 10f, 0.01f, 4f },
    };

    [Theory]
    [MemberData(nameof(Easings))]
    public void A_handle_frame_eases_the_scale_towards_its_target_and_ignores_a_jump_of_more_than_two(float target, float seconds, float expected)
    {
        using var w = new GestureWorld();
        w.Open((5f, 5f, 4f, 0, 0));
        var element = w.Element(0);

        // This only sets the target; the scale changes in the easing call, which gets its seconds
        // directly so that the result does not depend on the host's clock.
        element.SetScaleElementInStage(target);
        element.EaseScaleTowardsTarget(seconds);

        Assert.Equal(expected, element.Transform.LocalScale.X, 0.001f);
    }

    [Fact]
    public void The_reimagine_spinner_follows_its_element_only_while_the_element_is_reimagined()
    {
        using var w = new GestureWorld();
        w.Open((5f, 5f, 4f, 0, 0));
        var element = w.Element(0);
        var spinner = new SceneObject("Spinner");
        element.reimagineLoadingSpinnerGO = spinner;

        element.isReimagining = true;
        element.Transform.Position = new Vector3(3f, -2f, 0f);
        w.Host.Step();
        // Vector3 is a struct, so this keeps the position of the first step even if the spinner
        // moves later.
        var followed = spinner.Transform.Position;
        // The flag is cleared before the element moves again, so the next step must leave the
        // spinner where it was.
        element.isReimagining = false;
        element.Transform.Position = new Vector3(-4f, 1f, 0f);
        w.Host.Step();

        Assert.Equal(new Vector3(3f, -2f, 0f), followed);
        Assert.Equal(followed, spinner.Transform.Position);
    }
}
