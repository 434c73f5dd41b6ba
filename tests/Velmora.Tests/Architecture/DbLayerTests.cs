/*
 * Runs the database layer's rule and the further layer rules over types found by reflection, and
 * fails when a type names something its rule forbids. Each rule is tried two ways: on the app's
 * own types, where no violation may turn up, and on small private types planted here, where a
 * known one must. The planted types are never run; only their signatures and compiled bodies are
 * read, so an edit to one must keep the reference it is there to show.
 */
using System.Reflection;
using Velmora.DB;
using Velmora.DB.Models;
using Velmora.Engine.Ui;
using Velmora.Helpers;
using Velmora.Helpers.Multilanguage;

namespace Velmora.Tests.Architecture;

/// <summary>The database layer names nothing of the interface above it, and the check sees into method bodies.</summary>
public class DbLayerTests
{
    [Fact]
    public void The_database_layer_references_no_interface_scene_feature_or_localisation_code()
    {
        var types = DbLayerRule.LayerTypes().ToList();
        // Without types to look at, the violation list would be empty and the test would pass
        // having checked nothing.
        Assert.Contains(typeof(Group), types);
        // Names starting with '<' belong to compiler-made types, which hold the bodies of lambdas.
        Assert.Contains(types, t => t.IsNested && t.Name.StartsWith('<'));

        var violations = DbLayerRule.Violations(types);

        Assert.True(violations.Count == 0, "The database layer names code above it:\n" + string.Join("\n", violations.Take(50)));
    }

    [Theory]
    [InlineData(typeof(CallsTheManager), "Velmora.Helpers.Multilanguage.MultilanguageManager", "body call get_instance")]
    [InlineData(typeof(CallsTheManagerLater), "Velmora.Helpers.Multilanguage.MultilanguageManager", "body call get_instance")]
    [InlineData(typeof(CreatesAnInterfaceObject), "Velmora.Engine.Ui.RectOffset", "body newobj")]
    [InlineData(typeof(ListsInterfaceObjects), "Velmora.Engine.Ui.RectOffset", "body newobj")]
    [InlineData(typeof(NamesAnInterfaceType), "Velmora.Engine.Ui.Canvas", "body ldtoken")]
    [InlineData(typeof(CallsTools), "Velmora.Helpers.Tools", "body call ContainsWord")]
    [InlineData(typeof(ReturnsAnInterfaceType), "Velmora.Engine.Ui.Canvas", "method get_Current return")]
    public void The_check_flags_a_reference_planted_in_a_type_of_its_own(Type planted, string target, string where)
    {
        var violations = DbLayerRule.Violations(WithNested(planted));

        Assert.Contains(violations, v => v.Target.FullName == target && v.Where.Contains(where, StringComparison.Ordinal));
    }

    [Fact]
    public void Rows_device_services_and_the_allowed_helpers_are_no_violation()
    {
        Assert.Empty(DbLayerRule.Violations(WithNested(UsesWhatTheLayerMay)));
    }

    private static readonly Type UsesWhatTheLayerMay = typeof(AllowedUses);

    /// <summary>
    /// Gives the type itself first, then its nested types at every depth, private ones included.
    /// </summary>
    private static IEnumerable<Type> WithNested(Type type) =>
        type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic).SelectMany(WithNested).Prepend(type);

    // Each planted type keeps its signatures clean where it can, so only its method body gives it away.
    private static class CallsTheManager
    {
        public static int Language() => MultilanguageManager.instance?.LANG ?? ILanguageSource.English;
    }

    private static class CallsTheManagerLater
    {
        /// <summary>
        /// The lambda's body is compiled into a nested class, so the reference is found there and
        /// not in Language itself.
        /// </summary>
        public static Func<int> Language() => () => MultilanguageManager.instance?.LANG ?? ILanguageSource.English;
    }

    private static class CreatesAnInterfaceObject
    {
        /// <summary>
        /// Returns object so that the signature does not name RectOffset and only the body's newobj
        /// gives it away.
        /// </summary>
        public static object Make() => new RectOffset();
    }

    private static class ListsInterfaceObjects
    {
        /// <summary>
        /// The object created is a List, so this row passes only if the check also counts generic
        /// arguments as references.
        /// </summary>
        public static int Count() => new List<RectOffset> { }.Count;
    }

    private static class NamesAnInterfaceType
    {
        /// <summary>
        /// No member of Canvas is called: typeof compiles to ldtoken, which is the place the row
        /// expects.
        /// </summary>
        public static string Name() => typeof(Canvas).Name;
    }

    private static class CallsTools
    {
        public static bool Curtain(string title) => Tools.ContainsWord(title, "cortina");
    }

    private static class ReturnsAnInterfaceType
    {
        /// <summary>
        /// The reverse case: the body only returns null, so the getter's return type is what must
        /// be caught.
        /// </summary>
        public static Canvas? Current => null;
    }

    private static class AllowedUses
    {
        /// <summary>
        /// ResourceText and UserPictureFiles lie under the forbidden Velmora.Helpers and pass only
        /// through DbLayerRule.Allowed, whereas AppFolders passes because Velmora.Engine.Device is
        /// not forbidden.
        /// </summary>
        public static string Work(int id) =>
            Group.GetGroupById(id, null).title + ResourceText.Folder + new UserPictureFiles("data").ToString()
            + Velmora.Engine.Device.AppFolders.PersistentDataPath + SharedConnection.Current.DataSource;
    }

    /// <summary>
    /// Keyed by the rule's Name, which the test rows pass as text. A changed Name must be changed
    /// in the InlineData rows too, or the lookup throws; two rules of the same name would already
    /// fail in ToDictionary.
    /// </summary>
    private static readonly Dictionary<string, LayerRule> Rules = new[]
    {
        LayerRule.SqlInTheDatabaseLayer, LayerRule.SignUpRulesWithoutTexts, LayerRule.SharedCodeBelowTheFeatures,
    }.ToDictionary(r => r.Name);

    public static TheoryData<string> RuleNames => [.. Rules.Keys];

    [Theory]
    [MemberData(nameof(RuleNames))]
    public void The_app_keeps_each_further_layer_rule(string rule)
    {
        var covered = Rules[rule].Covered().ToList();
        // A rule that covers no type, say after a namespace was renamed, fails here instead of
        // passing unchecked.
        Assert.NotEmpty(covered);

        var violations = Rules[rule].Violations(covered);

        Assert.True(violations.Count == 0, $"Found {rule}:\n" + string.Join("\n", violations.Take(50)));
    }

    [Theory]
    [InlineData("SQL outside the database layer", typeof(RunsItsOwnCommand), "Microsoft.Data.Sqlite.SqliteCommand")]
    [InlineData("SQL outside the database layer", typeof(RunsRawSqlThroughTheMapper), "Velmora.DB.RowMapper")]
    [InlineData("the sign-up rules naming interface texts", typeof(SaysItsOwnText), "Velmora.Helpers.Multilanguage.MultilanguageManager")]
    [InlineData("shared code reaching into a feature", typeof(ReachesIntoHome), "Velmora.HomeScene.HomeUI")]
    public void Each_further_rule_flags_a_reference_planted_in_a_type_of_its_own(string rule, Type planted, string target)
    {
        // Violations does not ask Covers, so a planted type can be handed to a rule that would not
        // cover its namespace or name.
        var violations = Rules[rule].Violations(WithNested(planted));

        Assert.Contains(violations, v => v.Target.FullName == target);
    }

    [Fact]
    public void Rows_read_and_written_through_the_mapper_are_no_sql_outside_the_layer()
    {
        Assert.Empty(LayerRule.SqlInTheDatabaseLayer.Violations(WithNested(typeof(UsesRows))));
    }

    private static class RunsItsOwnCommand
    {
        /// <summary>
        /// Taking a SqliteConnection breaks no rule; the SqliteCommand made from it does.
        /// </summary>
        public static object? Count(Microsoft.Data.Sqlite.SqliteConnection db)
        {
            using var command = db.CreateCommand();
            command.CommandText = "SELECT COUNT(*) FROM projects";
            return command.ExecuteScalar();
        }
    }

    private static class RunsRawSqlThroughTheMapper
    {
        public static int Clear() => RowMapper.Execute("DELETE FROM projects");
    }

    private static class SaysItsOwnText
    {
        public static string Text() => MultilanguageManager.instance?.GetUiName(162) ?? "";
    }

    private static class ReachesIntoHome
    {
        public static bool Ready() => Velmora.HomeScene.HomeUI.projectsLoaded;
    }

    private static class UsesRows
    {
        /// <summary>
        /// The rule forbids RowMapper only for calls to Execute, Query, QueryFirst and Scalar, so
        /// Find passes while Execute in RunsRawSqlThroughTheMapper is caught.
        /// </summary>
        public static string? Title(int id) => RowMapper.Find<Group>(id)?.title;
    }
}
