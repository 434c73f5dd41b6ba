/*
 * Maps material names to numbers and back, with 0 and "mate" as the fallback in either direction.
 */
using System.Globalization;

namespace Velmora.DB.Migrations;

/// <summary>Balloon material names of older rows as the material numbers the designer uses now.</summary>
internal static class MaterialIndex
{
    public static int GetIndexByMaterialName(string? materialName)
    {
        switch (materialName)
        {
            case "latex":
                return 1;
            case "chrome":
                return 2;
            case "mate":
                return 0;
        }
        const NumberStyles Whole = NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite;
        // Text that is already a number passes through, so " 2 " gives 2; null, "Latex", "1.5" or
        // an overflowing number gives 0.
        return int.TryParse(materialName, Whole, CultureInfo.InvariantCulture, out var number) ? number : 0;
    }

    public static string GetMaterialNameByIndex(int index) => index switch
    {
        1 => "latex",
        2 => "chrome",
        _ => "mate",
    };
}
