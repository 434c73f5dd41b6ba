/*
 * Presses the upload button in a running scene and follows the garland to an in-process functions
 * host, then compares the stored document and picture with the local ones. The constructor brings
 * up backend, host and administrator in that order, then points the uploader's settings at the
 * host's address. One garland is sent directly; several wait for a confirmation, are merged by the
 * garland editor, and the result is sent. The uploading overlay marks the end of a run, whether or
 * not anything was sent, so tests check the success modal and the stored documents separately.
 */
using System.Text.Json;
using Velmora.Cloud;
using Velmora.Cloud.Documents;
using Velmora.Cloud.Functions;
using Velmora.Common.CommonComponents;
using Velmora.Common.CommonModules;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.DecoEditionScene.DecoEditionModules;
using Velmora.DecoEditionScene.DecoEditionUIComponents.BottomMenu.GarlandsExtension;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Engine.Rendering;
using Velmora.Engine.Ui;
using Velmora.Helpers.Multilanguage;

namespace Velmora.Tests.DecoEditionScene.GarlandEditor;

/// <summary>
/// The administrators' garland upload from the element actions panel, against the local functions host's real
/// `createGarlandApp` with a signed-in administrator: one garland as it is, several merged by the garland editor first.
/// </summary>
public sealed class GarlandUploadTests : IDisposable
{
    private readonly GarlandEditorWorld w = new();
    private readonly string backendFolder = Directory.CreateTempSubdirectory("velmora-garland-upload-").FullName;
    private readonly EmbeddedBackend backend;
    private readonly FunctionsHost host;

    public GarlandUploadTests()
    {
        RenderWorld.Of(w.Host.Loop).Attach(new RecordingRenderBackend());
        MultilanguageManager.Init();
        backend = Velmora.Tests.Remote.LocalBackend.Open(backendFolder);
        host = new FunctionsHost(backend, TimeProvider.System);
        Velmora.Functions.VelmoraFunctions.RegisterAll(host, backend);
        var (started, auth) = (host, backend.Auth);
        // The constructor cannot await, so it blocks on the result. Running the work on the pool
        // keeps its continuations off the thread that is blocked here.
        var user = Task.Run(async () =>
        {
            await started.StartAsync();
            return (await auth.CreateUserWithEmailAndPasswordAsync("ana@example.com", "correct horse")).User!;
        }).GetAwaiter().GetResult();
        // The role is written under the user's own id with administrative access, before any
        // request is made, so the uploads come from an administrator.
        backend.Admin.MergeDocument(AccountDocuments.Collection, user.UserId, new Dictionary<string, object?> { [AccountDocuments.RoleField] = AccountDocuments.AdminRole });
        // Puts the signed-in backend into the loop's services, so the scene under test works with
        // the same one that the assertions read.
        w.Host.Loop.Services.Set(backend);
        // Must follow the start, which gives the host its address. The trailing slash is cut from
        // the base address.
        UrlDataRetrieverModule.Settings = new CloudFunctionsSettings(host.Address!.ToString().TrimEnd('/'), "");
    }

    /// <summary>
    /// Taken down from the user inwards: the scene that sends requests, the host that answers them,
    /// the backend the host relies on, and last the folder the backend was opened on.
    /// </summary>
    public void Dispose()
    {
        w.Dispose();
        var (started, opened) = (host, backend);
        Task.Run(() =>
        {
            started.Dispose();
            opened.Dispose();
        }).GetAwaiter().GetResult();
        Directory.Delete(backendFolder, true);
    }

    /// <summary>
    /// Looked up at each use through the current module instance, so it needs an opened scene and
    /// follows a reopened one.
    /// </summary>
    private DecoDataUploaderModule Uploader => DecoEditionModule.instance!.decoDataUploaderModule!;

    private IReadOnlyList<string> Uploaded => backend.Admin.DocumentIds("garlands");

    /// <summary>A user garland with its configuration and, unless told otherwise, its picture file.</summary>
    private (Element Garland, byte[] Picture) UserGarland(string colour, bool picture = true)
    {
        var garland = w.Garland(Group.MY_GARLANDS_GROUP, GarlandEditorWorld.Config((colour, 1), ("#FFFFFF", 0)));
        // Named as the save names it, so the load finds the picture rather than drawing it again.
        garland.image_path = garland.id + ".png";
        RowMapper.Update(garland);
        // The uploader's own path rule is used, so the file lies where the upload will look for
        // it.
        var file = DecoDataUploaderModule.PicturePath(garland.id);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // The bytes are returned even when no file is written; they are the expected upload for
        // the tests that compare pictures.
        var png = new Picture(40, 24).EncodePng();
        if (picture)
        {
            File.WriteAllBytes(file, png);
        }
        return (garland, png);
    }

    // A garland's configuration as the catalogue keeps it, for comparing.
    private static string Stored(Element garland) =>
        JsonSerializer.Serialize(JsonDocument.Parse(ElementAttribute.GetElementAttribute(garland.id, ElementAttribute.GARLAND_JSON_ATTRIBUTES)!.value!).RootElement);

    /// <summary>
    /// Goes through the panel's own button handler and not the uploader, then lets one frame pass.
    /// </summary>
    private void PressUpload()
    {
        w.Controller.decoEditionUI!.bottomMenuComponent!.elementActionsExtendedComponent!.OnPressUploadGarland();
        w.Host.Step();
    }

    /// <summary>
    /// Returns at once if the overlay is not showing, so the upload must have been started before.
    /// The overlay also goes when nothing was sent; the wait alone proves no success.
    /// </summary>
    private void WaitForUpload() => w.Host.StepUntilDone(() => !Uploader.uploadingGarlandGO!.ActiveSelf, seconds: 60);

    [Fact]
    public void The_body_carries_the_picture_as_base64_and_the_configuration_as_one_json_string()
    {
        var json = DecoDataUploaderModule.PayloadJson([1, 2, 3], """{"blocks":[{"color":"#FF0000"}]}""");

        using var body = JsonDocument.Parse(json);
        Assert.Equal(["imageBase64", "attributes"], body.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal("AQID", body.RootElement.GetProperty("imageBase64").GetString());
        // The configuration travels as text inside the body, not as a nested object; its quotes
        // are escaped on the way and come back unchanged when read.
        Assert.Equal(JsonValueKind.String, body.RootElement.GetProperty("attributes").ValueKind);
        Assert.Equal("""{"blocks":[{"color":"#FF0000"}]}""", body.RootElement.GetProperty("attributes").GetString());
    }

    [Fact]
    public void One_garland_goes_up_as_it_is_and_the_catalogue_stores_its_configuration_and_picture()
    {
        var (garland, png) = UserGarland("#FF0000");
        w.Open((garland, 0f, 0f, 1f));

        PressUpload();
        // With a single garland there is nothing to merge, so no confirmation may appear.
        Assert.False(Uploader.mixBlocksAltertModalGO!.ActiveSelf);
        WaitForUpload();

        Assert.True(Uploader.uploadGarlandSuccessModalGO!.ActiveSelf);
        var id = Assert.Single(Uploaded);
        var stored = backend.Admin.GetDocument("garlands", id)!;
        // Both sides are serialised again before comparing, so spacing in the stored text does not
        // matter, while property order and values do.
        Assert.Equal(Stored(garland), JsonSerializer.Serialize(stored["attributes"]));
        // Byte for byte the file on disk: the picture is neither drawn nor encoded again on its
        // way up.
        Assert.Equal(png, backend.Admin.ReadObject("elements/" + id + ".png"));
    }

    [Fact]
    public void Several_garlands_are_merged_first_once_confirmed_and_the_merged_garland_is_uploaded()
    {
        var red = UserGarland("#FF0000").Garland;
        var blue = UserGarland("#0000FF").Garland;
        w.Open((red, -3f, 0f, 1f), (blue, 3f, 0f, 1f));

        PressUpload();
        // A second press rebinds the confirmation: it still starts one merge.
        PressUpload();
        Assert.True(Uploader.mixBlocksAltertModalGO!.ActiveSelf);
        // Until the confirmation, pressing the button must send nothing.
        Assert.Empty(Uploaded);
        Uploader.confirmUploadGarlandBUtton!.OnClick.Invoke();
        Assert.True(Uploader.uploadingGarlandGO!.ActiveSelf);
        WaitForUpload();

        var merged = Assert.Single(w.Stage.elementInStageComponentsList).associateProjectElement!.element!;
        // The merge makes an element of its own; neither part is reused under its old id.
        Assert.DoesNotContain(merged.id, new[] { red.id, blue.id });
        Assert.Equal(1, merged.new_garland);
        var id = Assert.Single(Uploaded);
        // What goes up is the merged garland's own configuration, not one of its parts'.
        Assert.Equal(Stored(merged), JsonSerializer.Serialize(backend.Admin.GetDocument("garlands", id)!["attributes"]));
        // Guards the comparison above, which would prove little if a part and the merged garland
        // had equal configurations.
        Assert.NotEqual(Stored(red), Stored(merged));
        Assert.Equal(File.ReadAllBytes(DecoDataUploaderModule.PicturePath(merged.id)), backend.Admin.ReadObject("elements/" + id + ".png"));
        Assert.True(Uploader.uploadGarlandSuccessModalGO!.ActiveSelf);
    }

    [Fact]
    public void A_merge_whose_garland_already_exists_reuses_it_and_uploads_its_id()
    {
        var red = UserGarland("#FF0000").Garland;
        var blue = UserGarland("#0000FF").Garland;
        w.Open((red, -3f, 0f, 1f), (blue, 3f, 0f, 1f));
        PressUpload();
        Uploader.confirmUploadGarlandBUtton!.OnClick.Invoke();
        WaitForUpload();
        var merged = Assert.Single(w.Stage.elementInStageComponentsList).associateProjectElement!.element!;
        // Taken after the first merge, so it already includes the merged garland; a second merge
        // that reuses it must leave the number as it is.
        var garlands = w.Count("SELECT COUNT(*) FROM elements WHERE group_id = ?", Group.MY_GARLANDS_GROUP);

        // The same two garlands merged again give the same configuration, whose garland has its picture by now.
        w.Open((red, -3f, 0f, 1f), (blue, 3f, 0f, 1f));
        // The scene was loaded once already: the second load is waited for until both garlands stand.
        w.Host.StepUntilDone(() => w.Stage.elementInStageComponentsList.Count == 2, 30);
        w.Host.Step(3);
        // Opened after the first merge and the reload, so the messages checked below belong to the
        // second merge.
        using var log = new LogCapture();
        PressUpload();
        Uploader.confirmUploadGarlandBUtton!.OnClick.Invoke();
        WaitForUpload();

        Assert.Contains(GarlandsExtensionComponent.FoundLog, log.Messages);
        Assert.Contains(string.Format(System.Globalization.CultureInfo.InvariantCulture, GarlandsExtensionComponent.MergedGarlandLog, merged.id), log.Messages);
        Assert.Equal(garlands, w.Count("SELECT COUNT(*) FROM elements WHERE group_id = ?", Group.MY_GARLANDS_GROUP));
        Assert.Equal(merged.id, Assert.Single(w.Stage.elementInStageComponentsList).associateProjectElement!.element!.id);
        // Reuse is local only: uploading the same garland twice gives two catalogue documents,
        // both with the same configuration.
        Assert.Equal(2, Uploaded.Count);
        Assert.All(Uploaded, id => Assert.Equal(Stored(merged), JsonSerializer.Serialize(backend.Admin.GetDocument("garlands", id)!["attributes"])));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_garland_without_its_picture_or_configuration_sends_nothing_and_the_overlay_goes_with_a_notice(bool pictureLost)
    {
        // Both cases start without a picture file. When the configuration is the missing part, the
        // picture drawn during the load remains, so each case lacks just one of the two.
        var garland = UserGarland("#FF0000", picture: false).Garland;
        w.Open((garland, 0f, 0f, 1f));
        if (pictureLost)
        {
            // The load draws a missing picture again; it is lost once more before the upload.
            File.Delete(DecoDataUploaderModule.PicturePath(garland.id));
        }
        else
        {
            // Removed after the scene has loaded, so the garland stands on the stage normally and
            // the lack shows only when the upload reads the attribute.
            ElementAttribute.DeleteElementAttribute(ElementAttribute.GetElementAttribute(garland.id, ElementAttribute.GARLAND_JSON_ATTRIBUTES)!);
        }

        PressUpload();
        // A few frames are enough, as no request should go out; the overlay must be gone by then
        // without a longer wait.
        w.Host.Step(3);

        Assert.False(Uploader.uploadingGarlandGO!.ActiveSelf);
        Assert.Empty(Uploaded);
        Assert.False(Uploader.uploadGarlandSuccessModalGO!.ActiveSelf);
        // The notice is compared through its text id, so the test does not depend on the language
        // in use.
        Assert.Equal(MultilanguageManager.instance!.GetUiName(DecoDataUploaderModule.NothingToUploadTextId), AlertsComponent.instance!.textMessage!.Text);
    }
}
