/*
 * Runs the composed app over a temporary folder and uploads a project through the services the app
 * itself supplies. The constructor steps frames until storage and the backend are ready, and Wait
 * does the same for each backend task. The test then reads the stored document and thumbnail back
 * through the backend's admin access, so it checks what arrived and not what the client reports.
 */
using Velmora.DB.FirebaseModels;
using Velmora.DB.Models;
using Velmora.Engine.Pictures;
using Velmora.Firebase;
using Velmora.Tests.Composition;

namespace Velmora.Tests.Remote;

/// <summary>The running app's creation services: the signed-in user's record and the garland thumbnail in the bucket's garland folder.</summary>
public sealed class AppCreationServicesTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly ComposedApp app;

    public AppCreationServicesTests()
    {
        app = new ComposedApp(folder.Path);
        app.Host.StepUntilDone(() => FirebaseStorageManager.storageLoaded && FirebaseInitializer.IsInitialized);
    }

    public void Dispose()
    {
        // The app works inside the folder, so it is disposed before the folder is.
        app.Dispose();
        folder.Dispose();
    }

    // The backend works on its own threads: frames are stepped until the task is done, by the clock, not a frame count.
    private T Wait<T>(Task<T> task)
    {
        app.Host.StepUntilDone(() => task.IsCompleted, seconds: 30);
        // The task is complete here, so this does not block, and a failed task rethrows its own
        // exception instead of an AggregateException.
        return task.GetAwaiter().GetResult();
    }

    [Fact]
    public void An_upload_through_the_apps_services_puts_the_garland_thumbnail_in_the_garland_folder_as_its_own_user()
    {
        // With nobody signed in the services carry no creator, which is why ForApp is called again
        // once currentUserData is set.
        Assert.Null(AppCreationServices.ForApp().CreatorUserId);
        var user = Wait(app.App.Backend.Auth.CreateUserWithEmailAndPasswordAsync("ana@example.com", "correct horse")).User!;
        FirebaseUserData.currentUserData = new FirebaseUserData { UserId = user.UserId };
        var pictures = Directory.CreateDirectory(Path.Combine(folder.Path, "user-elements", "Sprites", "elements")).FullName;
        File.WriteAllBytes(Path.Combine(pictures, "g.png"), new Picture(300, 150).EncodePng());
        var garland = new Element { id = 7, group_id = Group.MY_GARLANDS_GROUP, category_id = 4, new_garland = 1, image_path = "g.png", remote_id = 5 };
        var project = new Project { title = "Fiesta", updated_at = new DateTime(2026, 1, 2) };

        var services = AppCreationServices.ForApp();
        var id = Wait(FirebaseCreation.SaveCreation(project, [new ProjectElements { element = garland }], services));

        Assert.Equal(user.UserId, services.CreatorUserId);
        var stored = app.App.Backend.Admin.GetDocument(FirebaseCreation.Collection, id)!;
        // The object's name is not known beforehand: it is the thumbnail_hash that the upload
        // wrote into the first stored element.
        var hash = (string)((Dictionary<string, object?>)((List<object?>)stored["project_elements"]!)[0]!)["thumbnail_hash"]!;
        var thumbnail = app.App.Backend.Admin.ReadObject("elements/garland-temp/" + hash);
        Assert.NotNull(thumbnail);
        Assert.Equal("image/png", app.App.Backend.Admin.ContentTypeOf("elements/garland-temp/" + hash));
        // The source picture is 300 pixels wide, so a width of 128 shows that a reduced copy was
        // uploaded.
        Assert.Equal(128, Picture.Decode(thumbnail!).Width);
    }
}
