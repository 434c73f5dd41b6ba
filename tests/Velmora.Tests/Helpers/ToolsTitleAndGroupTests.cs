/*
 * Checks how a new project is titled and how the groups below a parent are collected. The title
 * takes its word from the language manager active in the current flow, so each case installs one
 * for its device culture first. The group search works on a plain array of ids and parent ids and
 * needs no host.
 */
using System.Globalization;
using Velmora.DB.Models;
using Velmora.Engine.Device;
using Velmora.Helpers;
using Velmora.Helpers.Multilanguage;
using Velmora.Engine.Runtime;

namespace Velmora.Tests.Helpers;

public class ToolsTitleAndGroupTests
{
    /// <summary>
    /// The store gets a unique path, so no saved language choice can override the device culture.
    /// </summary>
    private static MultilanguageManager Manager(string device) =>
        new(new PreferenceStore(Path.Combine(Path.GetTempPath(), "velmora-tests", Guid.NewGuid().ToString("N"))), new CultureInfo(device));

    /// <summary>
    /// Only minutes are padded to two digits, and seconds are dropped: day 5 at 9:07:42 gives
    /// "5-9:07".
    /// </summary>
    [Theory]
    [InlineData("es-ES", 2026, 3, 5, 9, 7, "Proyecto 5-9:07")]
    [InlineData("en-US", 2026, 12, 26, 0, 0, "Project 26-0:00")]
    [InlineData("de-DE", 2025, 1, 31, 23, 59, "Projekt 31-23:59")]
    public void ANewProjectIsNamedByTheInterfaceLanguageAndTheLocalTime(string device, int y, int mo, int d, int h, int mi, string expected)
    {
        using var host = new HeadlessHost();
        using var scope = Manager(device).UseInCurrentFlow();

        Assert.Equal(expected, Tools.GetNewProjectTitle(new DateTime(y, mo, d, h, mi, 42)));
    }

    private static Group G(int id, int parent) => new() { id = id, parent_group_id = parent };

    /// <summary>
    /// Results come level by level, in array order within a level, so 95 follows 91. Group 81 lists
    /// itself because it is its own parent.
    /// </summary>
    [Theory]
    [InlineData(81, new[] { 81, 90, 91, 95 })]
    [InlineData(90, new[] { 95 })]
    [InlineData(91, new int[0])]
    [InlineData(7, new int[0])]
    public void SubgroupsAreEveryGroupBelowTheParent(int parent, int[] expected)
    {
        // 81 is a root (its own parent); 90 and 91 hang under it, 95 under 90; 70 is another root's child.
        Group[] groups = [G(81, 81), G(90, 81), G(70, 0), G(91, 81), G(95, 90)];

        Assert.Equal(expected, Tools.GetSubgroups(parent, groups));
    }

    [Fact]
    public void AGroupCycleEnds()
    {
        // From 1 the search finds 2, then 1 as the child of 2, and stops because 2 was already
        // taken.
        Group[] groups = [G(1, 2), G(2, 1)];

        Assert.Equal([2, 1], Tools.GetSubgroups(1, groups));
    }
}
