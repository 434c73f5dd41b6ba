/*
 * Checks who may read and change which documents. SignUp leaves the new user signed in, so each
 * request is made as the user who signed up last. Requests through DocumentDatabase are subject to
 * the rules, while backend.Admin works past them and is used to prepare documents and to see what
 * is really stored. Account documents belong to one user, creations belong to the user who added
 * them, and catalogue documents can only be read. TestBackend.Failure awaits a request that must
 * fail and returns its exception.
 */
using Velmora.Cloud.Documents;

namespace Velmora.Cloud.Tests;

public class RuleTests
{
    private static Dictionary<string, object?> Fields(string key, object? value) => new() { [key] = value };

    [Fact]
    public async Task A_user_merges_only_the_app_fields_into_his_own_account_document()
    {
        using var folder = new TempFolder();
        using var backend = TestBackend.Open(folder.Path);
        var bea = await TestBackend.SignUp(backend, "bea@example.com");
        // Signed up second, so the requests below are made as ana, and bea's document is the one
        // of another user.
        var ana = await TestBackend.SignUp(backend, "ana@example.com");
        var accounts = backend.DocumentDatabase.Collection("UsersData");

        // The one write that is allowed: own document, an app field, and merged.
        await accounts.Document(ana.UserId).SetAsync(Fields("seen_surveys", new List<object?>()), SetOptions.MergeAll);
        // Each request breaks one rule. In order: a role field, an unlocked-collections field, an
        // allowed field without merging (which would replace the whole document), a write to
        // another user's document, a read of it, and a listing of all accounts.
        var refused = new[]
        {
            accounts.Document(ana.UserId).SetAsync(Fields("user_role", "admin"), SetOptions.MergeAll),
            accounts.Document(ana.UserId).SetAsync(Fields("unlocked_collections_ids", new[] { 1, 2 }), SetOptions.MergeAll),
            accounts.Document(ana.UserId).SetAsync(Fields("seen_surveys", new List<object?>())),
            accounts.Document(bea.UserId).SetAsync(Fields("seen_surveys", new List<object?>()), SetOptions.MergeAll),
            accounts.Document(bea.UserId).GetSnapshotAsync(),
            accounts.GetSnapshotAsync(),
        };

        foreach (var attempt in refused)
        {
            Assert.Equal(DocumentErrorCode.PermissionDenied, Assert.IsType<DocumentDatabaseException>(await TestBackend.Failure(attempt)).Code);
        }
        // The role that ana's document already had still stands, so the refused writes left no
        // trace.
        Assert.Equal("student", backend.Admin.GetDocument("UsersData", ana.UserId)!["user_role"]);
        // Reading her own document works, so the refused read above was about whose document it
        // was.
        Assert.True((await accounts.Document(ana.UserId).GetSnapshotAsync()).Exists);
    }

    [Fact]
    public async Task A_creation_belongs_to_its_creator_and_another_user_cannot_change_it()
    {
        using var folder = new TempFolder();
        using var backend = TestBackend.Open(folder.Path);
        var ana = await TestBackend.SignUp(backend, "ana@example.com");
        var creations = backend.DocumentDatabase.Collection("creations");
        // The owner is fixed here, when the empty document is added, and not by the write that
        // follows.
        var creation = await creations.AddAsync(new Dictionary<string, object?>());
        // The write names another creator and is still accepted; the backend stores the owner's id
        // in place of the 0.
        await creation.SetAsync(new Dictionary<string, object?> { ["title"] = "Ana's arch", ["creator_user_id"] = "0" });
        Assert.Equal(ana.UserId, backend.Admin.GetDocument("creations", creation.Id)!["creator_user_id"]);
        // From here on the requests are made as bea.
        await TestBackend.SignUp(backend, "bea@example.com");

        var refused = Assert.IsType<DocumentDatabaseException>(await TestBackend.Failure(creation.SetAsync(Fields("title", "Bea's now"))));

        Assert.Equal(DocumentErrorCode.PermissionDenied, refused.Code);
        Assert.Equal(ana.UserId, backend.Admin.OwnerOf("creations", creation.Id));
        // Bea can read the creation although she may not change it, and the title is unchanged.
        Assert.Equal("Ana's arch", (await creation.GetSnapshotAsync()).ToDictionary()!["title"]);
        var own = await creations.AddAsync(new Dictionary<string, object?>());
        await own.SetAsync(Fields("title", "Bea's"));
        // Adding a document in another user's name is not refused either; the field is replaced
        // with the id of the user who really added it.
        var claimed = await creations.AddAsync(Fields("creator_user_id", ana.UserId));
        Assert.NotEqual(ana.UserId, backend.Admin.GetDocument("creations", claimed.Id)!["creator_user_id"]);
        // The field and the backend's own record of the owner must agree, since the rules go by
        // the owner.
        Assert.Equal(backend.Admin.OwnerOf("creations", claimed.Id), backend.Admin.GetDocument("creations", claimed.Id)!["creator_user_id"]);
    }

    [Fact]
    public async Task An_admin_by_the_backends_own_account_document_may_change_any_creation()
    {
        using var folder = new TempFolder();
        using var backend = TestBackend.Open(folder.Path);
        var ana = await TestBackend.SignUp(backend, "ana@example.com");
        var creation = await backend.DocumentDatabase.Collection("creations").AddAsync(new Dictionary<string, object?>());
        // Signed up after ana, so the write below is made as this user. The account gets the admin
        // role only through MakeAdmin on the next line.
        var admin = await TestBackend.SignUp(backend, "admin@example.com");
        TestBackend.MakeAdmin(backend, admin.UserId);

        // Sends the admin's own id as creator, to show that the right to edit does not carry
        // ownership with it.
        await creation.SetAsync(new Dictionary<string, object?> { ["title"] = "Fixed by the admin", ["creator_user_id"] = admin.UserId });

        Assert.True(backend.IsAdmin(admin.UserId));
        Assert.Equal(ana.UserId, backend.Admin.OwnerOf("creations", creation.Id));
        var stored = backend.Admin.GetDocument("creations", creation.Id)!;
        Assert.Equal("Fixed by the admin", stored["title"]);
        // The title was changed, but the creator is still ana: the field follows the recorded
        // owner even when an admin writes.
        Assert.Equal(ana.UserId, stored["creator_user_id"]);
    }

    [Fact]
    public async Task A_forged_admin_role_in_the_client_side_file_gives_no_admin_right()
    {
        // The app's data folder holds the client's copy of the account beside the backend's own folder.
        using var folder = new TempFolder();
        // The backend gets a subfolder, so the forged file can lie beside it, outside the folder
        // the backend works in.
        using var backend = TestBackend.Open(Path.Combine(folder.Path, "backend"));
        await TestBackend.SignUp(backend, "ana@example.com");
        var creation = await backend.DocumentDatabase.Collection("creations").AddAsync(new Dictionary<string, object?>());
        var mallory = await TestBackend.SignUp(backend, "mallory@example.com");
        var clientCopy = Path.Combine(folder.Path, "FirebaseUserDataCache");
        Directory.CreateDirectory(clientCopy);
        // Claims the admin role for the user who is now signed in. Only the backend's own account
        // document counts, so this file must have no effect.
        File.WriteAllText(Path.Combine(clientCopy, mallory.UserId + "_firebase_user_data.json"),
            "{\"UID\":\"" + mallory.UserId + "\",\"user_role\":\"admin\"}");

        var refused = await TestBackend.Failure(creation.SetAsync(Fields("title", "defaced")));
        // The other way to the role, asking the backend to store it, is refused too because the
        // field is not one a user may merge.
        var roleClaim = await TestBackend.Failure(backend.DocumentDatabase.Collection("UsersData").Document(mallory.UserId)
            .SetAsync(Fields("user_role", "admin"), SetOptions.MergeAll));

        Assert.Equal(DocumentErrorCode.PermissionDenied, Assert.IsType<DocumentDatabaseException>(refused).Code);
        Assert.Equal(DocumentErrorCode.PermissionDenied, Assert.IsType<DocumentDatabaseException>(roleClaim).Code);
        Assert.False(backend.IsAdmin(mallory.UserId));
    }

    [Fact]
    public async Task Catalogue_content_is_read_only_and_writes_need_a_signed_in_user()
    {
        using var folder = new TempFolder();
        using var backend = TestBackend.Open(folder.Path);
        // Written through Admin, because the rules let no user write this collection.
        backend.Admin.SetDocument("AllPalettes", "AllPalettesDoc", Fields("palettes", new List<object?>()));
        var palettes = backend.DocumentDatabase.Collection("AllPalettes").Document("AllPalettesDoc");

        // Nobody is signed in yet, so catalogue documents can be read without an account.
        Assert.True((await palettes.GetSnapshotAsync()).Exists);
        // Adding a creation fails only for want of a user; the other tests do the same signed in
        // and succeed.
        await TestBackend.Failure(backend.DocumentDatabase.Collection("creations").AddAsync(new Dictionary<string, object?>()));
        await TestBackend.SignUp(backend, "ana@example.com");
        // Being signed in opens creations but not the catalogue: this write and the one to
        // garlands still fail.
        await TestBackend.Failure(palettes.SetAsync(Fields("palettes", new List<object?> { 1 })));
        await TestBackend.Failure(backend.DocumentDatabase.Collection("garlands").AddAsync(new Dictionary<string, object?>()));
        // The list is still empty, so the refused write did not change the stored document.
        Assert.Empty((List<object?>)backend.Admin.GetDocument("AllPalettes", "AllPalettesDoc")!["palettes"]!);
    }
}
