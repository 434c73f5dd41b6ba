/*
 * Presses the editor's export button and checks what reaches the embedded backend and what is
 * remembered in the preferences. The constructor registers the signed-in backend with the loop,
 * Open builds a project and loads storage, and Export presses the button and waits for a decision;
 * every test calls them in that order. Results are then read from three sides: the screen's
 * creation id, the backend's own documents and bucket objects, and the signature and id stored for
 * the project. The current user and the user role are static, so they reach the editor without
 * being passed in.
 */
using Velmora.Cloud;
using Velmora.Common.CommonComponents;
using Velmora.DB.FirebaseModels;
using Velmora.DB.Models;
using Velmora.DecoEditionScene;
using Velmora.DecoEditionScene.DecoEditionModules;
using Velmora.DecoEditionScene.DecoEditionUIComponents.ExportDecoScreen;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Engine.Ui;
using Velmora.Firebase;
using Velmora.Helpers.Multilanguage;
using Velmora.Scenes;
using Velmora.Tests.DecoEditionScene.Gestures;

namespace Velmora.Tests.DecoEditionScene.Export;

/// <summary>
/// The creation an export is bound to, on the editor as the app builds it, against a real embedded backend in the
/// test's own folder with a signed-in user: which exports upload, what they store, and what a failure leaves.
/// </summary>
public sealed class CreationUploadTests : IDisposable
{
    private readonly GestureWorld w = new();
    private readonly Velmora.Tests.Remote.SignedInBackend cloud = new("velmora-creations-");
    private readonly EmbeddedBackend backend;

    public CreationUploadTests()
    {
        RenderWorld.Of(w.Host.Loop).Attach(new RecordingRenderBackend());
        MultilanguageManager.Init();
        backend = cloud.Backend;
        w.Host.Loop.Services.Set(backend);
        FirebaseUserData.currentUserData = new FirebaseUserData { UserId = cloud.User.UserId };
    }

    public void Dispose()
    {
        // The editor goes first, so nothing in it still runs against the backend when that is
        // taken down.
        w.Dispose();
        cloud.Dispose();
    }

    private DecoEditionModule Module => DecoEditionModule.instance!;

    private ExportDecoScreenComponent Screen => Module.exportDecoScreenComponent!;

    private UploadDecorationModule Upload => Screen.uploadDecorationModule!;

    /// <summary>
    /// Read from the backend itself and not from the editor's state, so a test sees what was really
    /// written.
    /// </summary>
    private IReadOnlyList<string> Creations => backend.Admin.DocumentIds(FirebaseCreation.Collection);

    private PreferenceStore Prefs => w.Host.Loop.Services.Get<PreferenceStore>();

    /// <summary>
    /// The keys end in the project's id, so this needs an open project: before Open there may be no
    /// inEditionProject to read.
    /// </summary>
    private string Key(string prefix) => prefix + w.Main.inEditionProject!.id;

    /// <summary>
    /// The signature and creation id of the last complete upload. A project without one gives two
    /// empty strings, which is what the first test expects of a small design.
    /// </summary>
    private (string Hash, string Id) Stored =>
        (Prefs.GetString(Key(DecoEditionModule.PROJECT_HASH_PREF_KEY_PREFIX)), Prefs.GetString(Key(DecoEditionModule.PROJECT_CREATION_PREF_KEY_PREFIX)));

    /// <summary>Opens the editor on a project of the background and <paramref name="squares"/> squares, with the backend's documents and bucket opened.</summary>
    private void Open(int squares, int garlands = 0)
    {
        // Each square gets its own place: square 0 at (-6, 0), square 1 at (-3, 1.5), square 2 at
        // (0, 3). The background comes on top of these, so a project has one element more than the
        // number asked for.
        w.Open(garlands, [.. Enumerable.Range(0, squares).Select(i => (i * 3f - 6f, i * 1.5f, 1f, 0, 0))]);
        FirebaseInitializer.InitializeFirestore(backend.DocumentDatabase);
        new SceneObject("storage").AddComponent<FirebaseStorageManager>(m => m.backend = backend);
        w.Host.StepUntilDone(() => FirebaseStorageManager.storageLoaded, seconds: 30);
    }

    /// <summary>Presses the top bar's export and waits until the export's creation is decided and its upload, if any, has ended.</summary>
    private string Export()
    {
        // A screen left open by an earlier export would satisfy IsOpen at once; closing it makes
        // the wait below belong to this press.
        Screen.Close();
        SceneObject.Find("Export")!.GetComponent<Button>()!.OnClick.Invoke();
        // The id is non-empty for both outcomes, a real creation or the "empty" marker, so its
        // length tells that the decision was made. The pending signature is null once no document
        // write is under way.
        w.Host.StepUntilDone(() => Screen.IsOpen && Screen.creationIdParameter.Length > 0 && Module.pendingProjectSignature is null, seconds: 30);
        // The picture upload runs after the decision; a few frames more let it land.
        w.Host.StepSeconds(0.5f);
        return Screen.creationIdParameter;
    }

    /// <summary>
    /// With the background, 2 squares make 3 elements and stay local, while 3 squares make 4 and
    /// are uploaded: the two rows sit on either side of the limit.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void A_design_of_more_than_three_elements_is_uploaded_with_its_picture_and_an_unchanged_one_only_once(int squares, bool uploaded)
    {
        Open(squares);
        Assert.Equal(squares + 1, w.Controller.projectElementsList.Count);

        var first = Export();

        if (!uploaded)
        {
            Assert.Equal(DecoEditionModule.EMPTY_CREATION_PARAMETER_ID, first);
            Assert.Empty(Creations);
            Assert.Equal(("", ""), Stored);
            return;
        }
        Assert.Equal(first, Assert.Single(Creations));
        Assert.Equal(first, Upload.decoId);
        Assert.Equal((Module.ComputeProjectSignature(), first), Stored);
        Assert.Matches("^[0-9a-f]{64}$", Stored.Hash);
        var picture = backend.Admin.ReadObject("creations/" + first + ".png")!;
        Assert.True(Picture.TryReadHeader(picture, out var header, out _));
        Assert.Equal(DecoEditionModule.UploadSize(Module.ss!.Width, Module.ss.Height), (header.Width, header.Height));

        // Unchanged, or moved by less than the signature's rounding: the stored creation, no second document.
        Assert.Equal(first, Export());
        // The signature rounds to four decimals, so a shift under 0.00005 is lost: an x of -6
        // becomes -5.99996 and still rounds to -6.
        w.Controller.projectElementsList[1].x += 0.00004f;
        Assert.Equal(first, Export());
        Assert.Single(Creations);

        // Moved for real: a new upload, whose signature and id replace the stored ones.
        w.Controller.projectElementsList[1].x += 1f;
        var second = Export();
        Assert.NotEqual(first, second);
        Assert.Equal(2, Creations.Count);
        Assert.Equal((Module.ComputeProjectSignature(), second), Stored);
    }

    [Fact]
    public void An_inspiration_exported_unedited_uses_its_creation_and_once_edited_is_uploaded()
    {
        Open(4);
        // Puts the editor in the state of a project started from someone else's creation, whose id
        // can be reused as long as the design is untouched.
        ExportDecoScreenComponent.SetFirebaseCreationId("inspoCreation1");

        using (var log = new LogCapture())
        {
            Assert.Equal("inspoCreation1", Export());
            Assert.Contains("Inspo", log.Messages);
        }
        Assert.Empty(Creations);

        // A drag of one square: the edit the history records.
        Screen.Close();
        var from = GestureWorld.At(w.Element(1));
        w.Play($"1 press {w.Px(from)}\n3 move {w.Px(from.X + 1f, from.Y)}\n5 move {w.Px(from.X + 2f, from.Y)}\n7 release {w.Px(from.X + 2f, from.Y)}");
        // A press that missed the square would leave no step in the history; checking here tells a
        // failed drag apart from a failed upload.
        Assert.True(w.Steps > 0);
        var uploaded = Export();
        Assert.NotEqual("inspoCreation1", uploaded);
        Assert.Equal(uploaded, Assert.Single(Creations));
    }

    [Fact]
    public void A_failed_write_or_picture_upload_leaves_the_stored_signature_and_id_and_the_next_export_uploads_again()
    {
        Open(3);
        // Seeded with recognisable values, so that a failure which clears them can be told from
        // one which leaves them alone.
        Prefs.SetString(Key(DecoEditionModule.PROJECT_HASH_PREF_KEY_PREFIX), "older");
        Prefs.SetString(Key(DecoEditionModule.PROJECT_CREATION_PREF_KEY_PREFIX), "olderId");

        // An injected failure hits one operation: the next export writes its document without
        // anything being reset. With no document there is no id to hand on, so the screen gets the
        // "empty" marker.
        backend.Simulation.InjectFailure(CloudOperation.DocumentWrite, "The backend is down.");
        Assert.Equal(DecoEditionModule.EMPTY_CREATION_PARAMETER_ID, Export());
        Assert.Equal(("older", "olderId"), Stored);
        Assert.Equal("", Upload.decoId);

        // The document is written before the picture, so a failing bucket leaves a creation
        // without its image. The screen still gets that id, but signature and id are stored after
        // both have succeeded.
        backend.Simulation.InjectFailure(CloudOperation.Upload, "The bucket is full.");
        var withoutPicture = Export();
        Assert.Equal(withoutPicture, Assert.Single(Creations));
        Assert.Null(backend.Admin.ReadObject("creations/" + withoutPicture + ".png"));
        Assert.Equal(("older", "olderId"), Stored);

        // Nothing was kept, so the same design goes up again, this time whole.
        var again = Export();
        Assert.NotEqual(withoutPicture, again);
        Assert.NotNull(backend.Admin.ReadObject("creations/" + again + ".png"));
        Assert.Equal((Module.ComputeProjectSignature(), again), Stored);
    }

    [Fact]
    public void An_administrator_uploads_from_the_row_clears_the_new_garland_flag_and_copies_the_id()
    {
        Open(3, garlands: 1);
        var garland = w.Controller.projectElementsList.Select(p => p.element!).First(e => e.group_id == Group.MY_GARLANDS_GROUP);
        // The flag is set on the object the editor holds and in its database row, because the
        // upload has to clear it in both; the end of the test checks each.
        garland.new_garland = 1;
        Element.UpdateElement(garland);
        Export();
        Assert.False(Upload.adminRowGO!.ActiveSelf);

        // The role is read at each export, so the row hidden a moment ago appears on the next one
        // without reopening the editor.
        MainController.userRole = "admin";
        Export();
        Assert.True(Upload.adminRowGO.ActiveInHierarchy);
        Assert.True(Upload.uploadDecoButtonGO!.ActiveSelf);
        Assert.False(Upload.uploadDecoChangesPanelGO!.ActiveSelf);

        backend.Simulation.InjectFailure(CloudOperation.DocumentWrite, "The backend is down.");
        Upload.uploadDecoButtonGO.GetComponent<Button>()!.OnClick.Invoke();
        w.Host.StepUntilDone(() => Upload.uploadStatusAlertModalGO!.ActiveSelf, seconds: 30);
        Assert.False(Upload.uploadingPanelGO!.ActiveSelf);
        Assert.Equal(UploadDecorationModule.UploadFailedEn, Upload.uploadStatusText!.Text);
        Assert.True(Upload.uploadStatusAlertModalGO!.ActiveSelf);

        // The exports above have already uploaded this design once, so the administrator's
        // creation is found as the one id that was not there before.
        var earlier = Creations.ToHashSet();
        Upload.CloseStatus();
        Upload.UploadProject();
        // The panel is up as soon as the call returns, before a frame has run; the wait below can
        // therefore take its disappearance as the end of the upload.
        Assert.True(Upload.uploadingPanelGO.ActiveSelf);
        w.Host.StepUntilDone(() => !Upload.uploadingPanelGO.ActiveSelf, seconds: 30);
        var id = Assert.Single(Creations.Except(earlier));
        Assert.Equal(UploadDecorationModule.UploadedEn + id, Upload.uploadStatusText.Text);
        Assert.NotNull(backend.Admin.ReadObject("creations/" + id + ".png"));
        Assert.Equal(id, Project.GetProjectById(w.Main.inEditionProject!.id)!.firebase_creation_id);
        Assert.Equal(0, Element.GetElementById(garland.id)!.new_garland);
        Assert.Equal(0, garland.new_garland);
        Assert.True(Upload.uploadDecoChangesPanelGO.ActiveSelf);
        Assert.False(Upload.uploadDecoButtonGO.ActiveSelf);
        Assert.Equal(id, Upload.decoIdText!.Text);

        Upload.CopyDecoIdText();
        Assert.Equal(id, ((MemoryClipboard)Clipboard.Current).Text);
        Assert.Equal(MultilanguageManager.instance!.GetUiName(UploadDecorationModule.CopiedText) + id, AlertsComponent.instance!.textMessage!.Text);
        // The export's capture hid the banner; the notice brings it back in view.
        Assert.True(AlertsComponent.instance.notice!.ActiveInHierarchy);
        // The role is static and outlives this test's world.
        MainController.userRole = "";
    }

    [Fact]
    public void The_export_buttons_red_dot_shows_on_a_design_of_two_elements_until_the_button_is_pressed()
    {
        Open(1);
        var export = SceneObject.Find("Export")!;
        var dot = export.GetComponent<RedDotCTA>()!;
        Assert.True(dot.IsRedDotActive());

        export.GetComponent<Button>()!.OnClick.Invoke();
        w.Host.Step(2);

        Assert.False(dot.IsRedDotActive());
        Assert.Equal(1, Prefs.GetInt(RedDotCTA.PREFIX + ExportDecoScreenBuilder.ExportRedDotKey));
        // A second editor builds a new button and dot, so the dot staying off comes from the
        // stored preference and not from the component that was pressed.
        Open(3);
        Assert.False(SceneObject.Find("Export")!.GetComponent<RedDotCTA>()!.IsRedDotActive());
    }
}
