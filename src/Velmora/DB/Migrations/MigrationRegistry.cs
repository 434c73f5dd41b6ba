/*
 * Holds the ordered list of migration factories, each of which takes the open connection and
 * builds one migration when it is called. Position in the list sets the order, not the number in
 * the class name: two names start with M_04, and ElementChecker, which has no number, stands
 * between M_21 and M_23.
 */
using Microsoft.Data.Sqlite;

namespace Velmora.DB.Migrations;

/// <summary>
/// Every migration in the order it runs. The class names are stored in migration_records,
/// so they and their order must never change.
/// </summary>
public static class MigrationRegistry
{
    /// <summary>
    /// The list is built once, but it holds only delegates, so reading it constructs no migration
    /// and each call of an entry gives a new instance. Later entries rely on earlier ones: M_34 to
    /// M_37 alter elements and M_38 alters project_elements, so both tables must exist by then. A
    /// new migration goes at the end.
    /// </summary>
    public static IReadOnlyList<Func<SqliteConnection, Migration>> All { get; } =
    [
        db => new M_01_MigrationsMigration(db),
        db => new M_02_TranslatedTextsMigration(db),
        db => new M_04_LanguagesMigration(db),
        db => new M_04_ProjectsMigration(db),
        db => new M_05_GroupsMigration(db),
        db => new M_06_CategoriesMigration(db),
        db => new M_07_ElementsMigration(db),
        db => new M_08_SubElementsMigration(db),
        db => new M_09_ProjectElementsMigration(db),
        db => new M_10_ProjectSubElementsMigration(db),
        db => new M_11_AddAvailableToGroupsMigration(db),
        db => new M_12_AddSortMenuToElementsMigration(db),
        db => new M_13_AddMyElementsGroupMigration(db),
        db => new M_14_HideNumberAltSizesGroupsMigration(db),
        db => new M_15_AddIsCollectionToGroupsMigration(db),
        db => new M_16_AddIsFlippedToProjectElementsMigration(db),
        db => new M_17_SecondCollection(db),
        db => new M_18_ElementsAttributesMigration(db),
        db => new M_19_GiftsMigration(db),
        db => new M_20_ThirdCollection(db),
        db => new M_21_ColorToBalloons(db),
        db => new ElementChecker(db),
        db => new M_23_MyTextsGroup(db),
        db => new M_24_ColorToElements(db),
        db => new M_25_Products(db),
        db => new M_26_RemoveUnusedGroups(db),
        db => new M_27_MissingBalloonAttributes(db),
        db => new M_28_NewBackdropShapes(db),
        db => new M_29_UpdateOldGarlands(db),
        db => new M_30_UpdateColorablesAndBackdrops(db),
        db => new M_31_RemoveOpenInspoTask(db),
        db => new M_32_ChangeBalloonsMaterialToIndex(db),
        db => new M_33_AddNewGarlandToElements(db),
        db => new M_34_AddCropMetaToElements(db),
        db => new M_35_RemoteTypeToElements(db),
        db => new M_36_AddIsInflatedToElements(db),
        db => new M_37_AddUsePresetPaletteToElements(db),
        db => new M_38_AddIsLockedToProjectElements(db),
        db => new M_39_RemoveCreationsImages(db),
    ];
}
