/*
 * Exercises loading, creating and updating the user record kept in the UsersData collection, the
 * static current record and the local JSON copy. Each test signs up a user, which also creates
 * that user's document, then changes the document through the backend's Admin side and runs one
 * FirebaseUserData call. Results are checked in the returned record, in the stored document and,
 * where it matters, in the local file. Waits are measured on the host's clock, so frames must be
 * stepped for retries to proceed.
 */
using Velmora.Cloud;
using Velmora.Firebase;

namespace Velmora.Tests.SignIn;

public sealed class UserRecordTests
{
    [Fact]
    public void A_document_that_turns_up_before_the_third_read_is_loaded_after_two_one_second_waits()
    {
        using var world = new SignInWorld();
        var user = world.SignUp("ana@example.com");
        // Sign-up has already created the document; it is kept here so the same content can be put
        // back later.
        var document = world.Backend.Admin.GetDocument("UsersData", user.UserId)!;
        world.Backend.Admin.DeleteDocument("UsersData", user.UserId);
        var start = world.Host.Clock.Seconds;

        var load = FirebaseUserData.loadUserData(user, 5);
        // Reads fall at about 0, 1 and 2 seconds. At 1.5 two have missed, so the document restored
        // below is found by the third.
        world.Host.StepSeconds(1.5f);
        Assert.False(load.IsCompleted);
        // With these two fields gone, the load has to fill them itself: UID from the signed-in
        // user, and an empty list of surveys.
        document.Remove("UID");
        document.Remove("seen_surveys");
        world.Backend.Admin.SetDocument("UsersData", user.UserId, document);
        var record = world.Run(load);

        var waited = world.Host.Clock.Seconds - start;
        Assert.InRange(waited, 2.0, 2.99); // two waits, never a third
        Assert.NotNull(record);
        Assert.Same(record, FirebaseUserData.currentUserData);
        Assert.Equal(user.UserId, record.UID);
        Assert.Equal(user.UserId, record.UserId);
        Assert.Equal("ana@example.com", record.Email);
        Assert.Equal("student", record.user_role);
        Assert.Empty(record.seen_surveys!);
        Assert.Empty(record.unlocked_collections_ids!);
        // A successful load also writes the local JSON copy and registers the same instance in the
        // users dictionary.
        Assert.Equal(user.UserId, world.Run(FirebaseUserJsonStore.LoadAsync(user.UserId))!.UID);
        Assert.Same(record, FirebaseUserData.users[user.UserId]);
    }

    [Fact]
    public void A_document_that_never_turns_up_takes_five_reads_and_five_seconds_and_keeps_the_current_record()
    {
        using var world = new SignInWorld();
        var user = world.SignUp("ana@example.com");
        world.Backend.Admin.DeleteDocument("UsersData", user.UserId);
        // A distinct instance set as current, so the identity check at the end detects any
        // replacement or clearing.
        var kept = new FirebaseUserData { UID = user.UserId };
        FirebaseUserData.currentUserData = kept;
        var start = world.Host.Clock.Seconds;

        var load = FirebaseUserData.loadUserData(user, 5);
        // Five reads with a one-second wait after each make five seconds, the last wait included,
        // so the load must still be running at 4.9.
        world.Host.StepSeconds(4.9f);
        Assert.False(load.IsCompleted);
        var record = world.Run(load);

        Assert.Null(record);
        Assert.InRange(world.Host.Clock.Seconds - start, 5.0, 5.99);
        Assert.Same(kept, FirebaseUserData.currentUserData);
        Assert.True(world.Logged("User data does not exist in Firestore after retries."));
    }

    [Fact]
    public void A_failed_read_gives_nothing_with_its_error_line()
    {
        using var world = new SignInWorld();
        var user = world.SignUp("ana@example.com");
        world.Backend.Simulation.InjectFailure(CloudOperation.DocumentRead, "read refused");

        // Run would rethrow a faulted task's exception, so the null also shows that the read error
        // was caught and turned into a log line.
        Assert.Null(world.Run(FirebaseUserData.loadUserData(user, 5)));
        Assert.Contains(world.Logs.Messages, m => m.StartsWith("Failed to load user data from Firestore: ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("user_role", "Attempt to update unsupported field 'user_role' was blocked.")]
    [InlineData("unlocked_collections_ids", "Attempt to update unsupported field 'unlocked_collections_ids' was blocked.")]
    [InlineData("", "UpdateUserData requires a field name.")]
    public void An_update_of_a_field_other_than_the_seen_surveys_writes_nothing(string field, string error)
    {
        using var world = new SignInWorld();
        var user = world.SignUp("ana@example.com");
        // The role and the collections differ from the stored document, which says "student", so a
        // write that slipped through would show up below.
        var record = new FirebaseUserData { UID = user.UserId, UserId = user.UserId, user_role = "admin", unlocked_collections_ids = [7] };

        Assert.Same(record, world.Run(FirebaseUserData.UpdateUserData(record, field)));

        Assert.True(world.Logged(error));
        var stored = world.Backend.Admin.GetDocument("UsersData", user.UserId)!;
        Assert.Equal("student", stored["user_role"]);
        // The refusal comes before the local copy too: no JSON file is made for the user.
        Assert.False(File.Exists(FirebaseUserJsonStore.GetSerializedUserDataPath(user.UserId)));
    }

    [Fact]
    public void Seen_surveys_are_merged_into_the_document_named_by_the_uid_when_the_user_id_is_empty()
    {
        using var world = new SignInWorld();
        var user = world.SignUp("ana@example.com");
        // UserId is left unset, so the document's name can only come from UID.
        FirebaseUserData.currentUserData = new FirebaseUserData { UID = user.UserId, user_name = "Ana" };

        world.Run(FirebaseUserData.SeenSurvey("onboarding_survey", "Globos", ""));
        // The same survey id again, with another option: the entry is appended rather than
        // replacing the first, giving two in order.
        world.Run(FirebaseUserData.SeenSurvey("onboarding_survey", "Arcos", "otra vez"));

        Assert.True(FirebaseUserData.HasSeenSurvey("onboarding_survey"));
        // Survey ids are compared with case.
        Assert.False(FirebaseUserData.HasSeenSurvey("Onboarding_survey"));
        var stored = world.Backend.Admin.GetDocument("UsersData", user.UserId)!;
        var surveys = Assert.IsAssignableFrom<IEnumerable<object?>>(stored["seen_surveys"]).Cast<IReadOnlyDictionary<string, object?>>().ToArray();
        Assert.Equal(["Globos", "Arcos"], surveys.Select(s => s["selectedOption"]));
        // The record in memory has no e-mail, so its survival shows that the update merges fields
        // and does not overwrite the document.
        Assert.Equal("ana@example.com", stored["user_email"]);
        Assert.Equal(2, world.Run(FirebaseUserJsonStore.LoadAsync(user.UserId))!.seen_surveys!.Count);
    }

    [Fact]
    public void Without_a_signed_in_record_a_seen_survey_does_nothing()
    {
        using var world = new SignInWorld();
        // SeenSurvey works on the static current record; with none it must complete without
        // throwing.
        FirebaseUserData.currentUserData = null;

        world.Run(FirebaseUserData.SeenSurvey("onboarding_survey", "Globos", ""));

        Assert.False(FirebaseUserData.HasSeenAnySurvey());
        // Passes when the cache folder is missing or holds no file; either way nothing was saved.
        Assert.False(Directory.Exists(Path.Combine(world.DataFolder, "FirebaseUserDataCache")) &&
            Directory.EnumerateFiles(Path.Combine(world.DataFolder, "FirebaseUserDataCache")).Any());
    }

    [Fact]
    public void A_new_user_record_leaves_an_existing_document_as_it_is()
    {
        using var world = new SignInWorld();
        var user = world.SignUp("ana@example.com");
        // Gives the document a name that differs from the default of a new record, so an overwrite
        // would be visible.
        world.Backend.Admin.MergeDocument("UsersData", user.UserId, new Dictionary<string, object?> { ["user_name"] = "Stored" });

        var record = world.Run(FirebaseUserData.newUser(user));

        // The returned record carries the defaults and is not filled from the existing document.
        Assert.Equal("Unknown", record.user_name);
        Assert.Equal("student", record.user_role);
        Assert.Equal("Stored", world.Backend.Admin.GetDocument("UsersData", user.UserId)!["user_name"]);
    }
}
