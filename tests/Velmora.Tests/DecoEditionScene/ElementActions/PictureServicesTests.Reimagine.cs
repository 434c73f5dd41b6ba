/*
 * Presses the panel's reimagine button and checks the request sent, the row and file stored, the
 * sprite shown and the undo step made. Each test places a picture, points Settings at a loopback
 * server or leaves them on the local host, presses, and steps the loop until the panel's
 * reimagining flag falls. StartLocalHost writes Settings itself, so a loopback address must be set
 * after it. The success test holds one reply back to look at the waiting state; the failure test
 * compares files, rows and undo steps with a snapshot taken before the press.
 */
using Velmora.Common.CommonComponents;
using Velmora.Common.CommonModules;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.DecoEditionScene;
using Velmora.DecoEditionScene.DecoEditionStageComponents;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Firebase;
using Velmora.Helpers.Multilanguage;
using Velmora.Tests.Device.Shared;

namespace Velmora.Tests.DecoEditionScene.ElementActions;

/// <summary>Reimagine against a scripted stand-in for the generative function, and the local host's own answer.</summary>
public sealed partial class PictureServicesTests
{
    /// <summary>The n-th result of the stand-in: a picture of its own size, so a test can tell which one a stage shows.</summary>
    private static Picture Result(int n) => Photo(40 + n, 30);

    /// <summary>
    /// The id goes in as a quoted string, so a test can also send one that is no number. Nothing is
    /// escaped: elementId must hold no quote or backslash.
    /// </summary>
    private static string ReimagineReply(string elementId, Picture picture) =>
        "{\"element_id\":\"" + elementId + "\",\"image\":\"" + CloudFunctionPictures.PngPrefix + Convert.ToBase64String(picture.EncodePng()) + "\"}";

    /// <summary>
    /// Counts over the whole table, so results that no placed element shows any longer are
    /// included.
    /// </summary>
    private static int ReimaginedRows() => RowMapper.Query<Element>("SELECT * FROM elements WHERE reimagined = 1").Count;

    /// <summary>
    /// Call this only after a press: while nothing runs the condition already holds. The two
    /// further steps let the stage and panel settle before they are checked.
    /// </summary>
    private void RunReimagineToEnd()
    {
        w.Host.StepUntilDone(() => !Panel.reimagining, 60);
        w.Host.Step(2);
    }

    /// <summary>
    /// A white tint draws the sprite in its own colours. The spinner object must exist and be
    /// inactive; a null one fails the test as well.
    /// </summary>
    private static void AssertLookEnded(ElementInStageComponent stageElement)
    {
        Assert.False(stageElement.isReimagining);
        Assert.Equal(Color.White, stageElement.elementSpriteRenderer!.Color);
        Assert.False(stageElement.reimagineLoadingSpinnerGO!.ActiveSelf);
    }

    /// <summary>
    /// Holds after success and failure alike. Interactable and colour are checked separately,
    /// because a button that takes presses again could still be drawn grey.
    /// </summary>
    private void AssertButtonsBack()
    {
        Assert.False(Panel.reimagining);
        Assert.Null(Panel.reimaginingElementInStageComponent);
        Assert.True(Panel.reimagineButton!.Interactable);
        Assert.True(Panel.editImageButton!.Interactable);
        // Back to the look its neighbours have.
        Assert.Equal(NeighbourLook, Look(Panel.reimagineButton));
        Assert.Equal(NeighbourLook, Look(Panel.removeBackgroundButton!));
    }

    private static Color Look(Velmora.Engine.Ui.Button button) => button.SceneObject.GetComponent<Velmora.Engine.Ui.Image>()!.Color;

    /// <summary>
    /// Read afresh from the change button, which a reimagine leaves alone, so the expected colour
    /// follows the panel instead of a constant.
    /// </summary>
    private Color NeighbourLook => Panel.changeButtonGO!.GetComponent<Velmora.Engine.Ui.Image>()!.Color;

    /// <summary>
    /// Makes five calls: two for A, one for B, one more for A, and one after reopening. Call n
    /// answers with id 500 + n and a picture 40 + n wide, so the third gives 503 and a width of 43.
    /// </summary>
    [Fact]
    public void Reimagine_sends_each_result_s_own_source_stores_a_hidden_picture_and_swaps_it_as_one_undo_step()
    {
        StartLocalHost();
        MainController.userRole = MainController.ADMIN_ROLE;
        var made = 0;
        // While null, replies go out at once; a source set here holds them until it is completed.
        // Volatile access is used because the handler may run on another thread than the test. The
        // handler takes its number before it waits, so a held request keeps it.
        TaskCompletionSource? gate = null;
        using var server = new LoopbackHttpServer(async _ =>
        {
            var n = Interlocked.Increment(ref made);
            if (Volatile.Read(ref gate) is { } held)
            {
                await held.Task;
            }
            return LoopbackHttpServer.Reply(200, "OK", ReimagineReply((500 + n).ToString(System.Globalization.CultureInfo.InvariantCulture), Result(n)));
        });
        var (a, aCopies) = PlacePicture(1);
        // 100 by 80 against A's 120 by 90, so the two files differ and a request body shows whose
        // picture was sent.
        var (b, bCopies) = AddPicture(1, bytes: Photo(100, 80).EncodePng());
        UrlDataRetrieverModule.Settings = new CloudFunctionsSettings(server.Url.TrimEnd('/'), "");
        var aBytes = File.ReadAllBytes(FileOf("elements", a.image_path!));
        var bBytes = File.ReadAllBytes(FileOf("elements", b.image_path!));
        var onA = aCopies[0];
        var placedA = onA.associateProjectElement!;
        var uid = FirebaseUserData.SignedInUserId!;

        // Selects the copy, presses, waits, and returns the newest request. The server's list
        // grows through the whole test, so the count is compared with the one just before the
        // press.
        ReceivedRequest Reimagine(ElementInStageComponent placed)
        {
            placed.OnSelect();
            w.Host.Step();
            Assert.True(Panel.reimagineButton!.SceneObject.ActiveSelf);
            var before = server.Received.Count;
            Panel.OnPressReimagine();
            RunReimagineToEnd();
            Assert.Equal(before + 1, server.Received.Count);
            AssertLookEnded(placed);
            AssertButtonsBack();
            return server.Received[^1];
        }

        // A plain picture sends its own file, as "image/png" with the user's id and token.
        var steps = w.Steps;
        var first = Reimagine(onA);
        Assert.Equal("/reimagine?uid=" + Uri.EscapeDataString(uid), first.Target);
        Assert.Equal("image/png", first.Header("Content-Type"));
        Assert.StartsWith("Bearer ", first.Header("Authorization"), StringComparison.Ordinal);
        Assert.Equal(aBytes, first.Body);
        // The placed element stays the same object and only its element changes, to a new row.
        var r1 = placedA.element!;
        Assert.NotEqual(a.id, r1.id);
        var stored = RowMapper.Find<Element>(r1.id)!;
        // 501 is the reply's id as a number, while the file is named after the new row's own id
        // and not after A's.
        Assert.Equal((0, 1, 501, Group.MY_ELEMENTS_GROUP, r1.id + ".png"), (stored.available, stored.reimagined, stored.remote_id, stored.group_id, stored.image_path));
        // Compares decoded pixels, so the stored file need not be byte for byte the PNG that was
        // sent.
        Assert.Equal(Result(1).Pixels, Picture.Decode(File.ReadAllBytes(FileOf("elements", r1.image_path!))).Pixels);
        Assert.Equal(Result(1).Width, onA.elementSpriteRenderer!.Sprite!.Texture.Width);
        Assert.Equal(steps + 1, w.Steps);
        // The remembered copy has the id of the placed element but still holds A, although placedA
        // itself already holds the result.
        Assert.Equal(placedA.id, Panel.beforeReimagineProjectElement!.id);
        Assert.Equal(a.id, Panel.beforeReimagineProjectElement.element!.id);

        // Its result sends A again and shows A darkened while it waits; a second press sends nothing.
        onA.OnSelect();
        w.Host.Step();
        // The option keeps SetResult from running the waiting handler inline on the test's thread.
        Volatile.Write(ref gate, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
        Panel.OnPressReimagine();
        // Waits for the request to arrive, not for the run to end, since the reply is held and the
        // flag stays up.
        w.Host.StepUntilDone(() => server.Received.Count == 2, 60);
        w.Host.Step(2);
        Assert.True(onA.isReimagining);
        var grey = ElementInStageComponent.ReimagineGrey / 255f;
        Assert.Equal(new Color(grey, grey, grey, 1f), onA.elementSpriteRenderer.Color);
        // 120 is the width of A; the result shown until now was 41 wide.
        Assert.Equal(120, onA.elementSpriteRenderer.Sprite!.Texture.Width);
        Assert.True(onA.reimagineLoadingSpinnerGO!.ActiveSelf);
        Assert.Same(onA, Panel.reimaginingElementInStageComponent);
        Assert.False(Panel.reimagineButton!.Interactable);
        // Both picture buttons are plainly greyed meanwhile.
        var greyed = Look(Panel.removeBackgroundButton!);
        Assert.Equal(Look(Panel.reimagineButton), greyed);
        // Scales the neighbour's green by the ratio of the two grey constants and compares to
        // three decimals.
        Assert.Equal(NeighbourLook.G * ElementActionsExtendedComponent.DisabledButtonGrey / ElementActionsExtendedComponent.EnabledButtonGrey, greyed.G, 3);
        Panel.OnPressReimagine();
        Panel.RemoveBackground();
        Assert.False(Panel.isInflatingOrRemovingBg);
        // Kept in a local because SetResult must reach the very source the held request awaits,
        // while later requests find null and are answered at once.
        var release = Volatile.Read(ref gate)!;
        Volatile.Write(ref gate, null);
        release.SetResult();
        RunReimagineToEnd();
        Assert.Equal(2, server.Received.Count);
        Assert.Equal(aBytes, server.Received[1].Body);
        AssertLookEnded(onA);
        AssertButtonsBack();
        var r2 = placedA.element!;
        Assert.Equal(502, r2.remote_id);

        // B sends B; then the result of A still sends A, not B.
        Assert.Equal(bBytes, Reimagine(bCopies[0]).Body);
        var r3 = bCopies[0].associateProjectElement!.element!;
        Assert.Equal(503, r3.remote_id);
        Assert.Equal(aBytes, Reimagine(onA).Body);
        Assert.Equal(504, placedA.element!.remote_id);
        // Rows 501 to 504 all remain, though just two placed elements show a result.
        Assert.Equal(4, ReimaginedRows());
        // Neither a thumbnail nor a crop is made for a result.
        Assert.False(File.Exists(FileOf("thumbnails", r1.image_path!)));
        Assert.Null(RowMapper.Find<Element>(r1.id)!.crop_meta);

        // Undo gives the placed element its former picture back.
        w.History.GoToBackwardHistory();
        // Takes back the fourth call: A's placed element goes from 504 to 502, whose picture is 42
        // wide. Both lookups go by id, so they don't depend on placedA still being in the list.
        w.Host.Step(3);
        Assert.Equal(r2.id, w.Controller.projectElementsList.Single(p => p.id == placedA.id).element!.id);
        Assert.Equal(Result(2).Width, w.Stage.GetElementInStage(placedA.id)!.elementSpriteRenderer!.Sprite!.Texture.Width);

        // After the editor is opened again no source is remembered: a result sends its own picture.
        var closed = w.Controller;
        w.OpenNew();
        // projectLoaded may still be true from the project before, so the wait also asks for a
        // different controller.
        w.Host.StepUntilDone(() => w.Controller != closed && DecoEditionController.projectLoaded, 60);
        w.Host.Step(2);
        var again = Place(RowMapper.Find<Element>(r3.id)!, 1);
        Assert.Equal(File.ReadAllBytes(FileOf("elements", r3.image_path!)), Reimagine(again[0]).Body);
        Assert.Equal(505, again[0].associateProjectElement!.element!.remote_id);
    }

    // The local host's alert where no picture service is set up, by interface language.
    private static readonly string[] HostAlerts =
    [
        "No hay ningún servicio de imágenes configurado.", "No picture service is set up.", "Nenhum serviço de imagens está configurado.",
        "Aucun service d'images n'est configuré.", "Nessun servizio di immagini è configurato.", "Es ist kein Bilddienst eingerichtet.",
    ];

    public static TheoryData<string> ReimagineFailures => new()
    {
        "no service", "token", "500", "no record", "empty picture", "undecodable", "not a number",
    };

    /// <summary>
    /// Each case must end with the same placed element instance, files, rows and undo count as
    /// before the press, and with an alert shown.
    /// </summary>
    [Theory]
    [MemberData(nameof(ReimagineFailures))]
    public void A_failed_reimagine_changes_nothing_ends_its_look_and_tells_the_user(string failure)
    {
        StartLocalHost(admin: true);
        // The last arm serves "not a number": a good picture with the id "seven". "token" and "no
        // service" never reach this server.
        using var server = new LoopbackHttpServer(_ => failure switch
        {
            "500" => LoopbackHttpServer.Reply(500, "Internal Server Error", "boom"),
            "no record" => LoopbackHttpServer.Reply(200, "OK", "null"),
            "empty picture" => LoopbackHttpServer.Reply(200, "OK", "{\"element_id\":\"7\",\"image\":\"\"}"),
            "undecodable" => LoopbackHttpServer.Reply(200, "OK", "{\"element_id\":\"7\",\"image\":\"" + CloudFunctionPictures.PngPrefix + "bm90IGEgcGljdHVyZQ==\"}"),
            _ => LoopbackHttpServer.Reply(200, "OK", ReimagineReply("seven", Result(1))),
        });
        var (element, copies) = PlacePicture(1);
        if (failure != "no service")
        {
            // The local host itself answers that no picture service is set up.
            UrlDataRetrieverModule.Settings = new CloudFunctionsSettings(server.Url.TrimEnd('/'), "");
        }
        if (failure == "token")
        {
            Panel.tokenSource = () => Task.FromException<string>(new InvalidOperationException("The identity token could not be had."));
        }
        // One "path=hex" entry per file in ordinal order, so an added, deleted or altered file
        // changes the list and enumeration order does not.
        var files = Directory.EnumerateFiles(Sprites, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(f => f + "=" + Convert.ToHexString(File.ReadAllBytes(f))).ToList();
        var rows = RowMapper.Query<Element>("SELECT * FROM elements").Count;
        var steps = w.Steps;

        Panel.OnPressReimagine();
        RunReimagineToEnd();

        AssertLookEnded(copies[0]);
        AssertButtonsBack();
        Assert.Same(element, copies[0].associateProjectElement!.element);
        Assert.Equal(rows, RowMapper.Query<Element>("SELECT * FROM elements").Count);
        Assert.Equal(steps, w.Steps);
        Assert.Equal(files, Directory.EnumerateFiles(Sprites, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(f => f + "=" + Convert.ToHexString(File.ReadAllBytes(f))).ToList());
        Assert.Equal(failure is "no service" or "token" ? 0 : 1, server.Received.Count);
        // The reply's own alert where it brings one, else ours.
        var texts = MultilanguageManager.instance!;
        // LANG is the index into HostAlerts, so the array must keep the order of the language
        // numbers.
        var expected = failure == "no service" ? HostAlerts[texts.LANG] : texts.GetUiName(ElementActionsExtendedComponent.ReimagineFailedTextId);
        Assert.True(AlertsComponent.instance!.IsShown);
        Assert.Equal(expected, AlertsComponent.instance.textMessage!.Text);
    }
}
