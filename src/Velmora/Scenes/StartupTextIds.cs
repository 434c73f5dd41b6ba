/*
 * Gives names to the consecutive text ids 640 to 650, one number per text. Being constants, they
 * are compiled into the code that uses them, so changing one requires rebuilding dependent
 * assemblies.
 */
namespace Velmora.Scenes;

/// <summary>The interface texts of the start-up screens and notices.</summary>
public static class StartupTextIds
{
    public const int NoConnectionTitleTextId = 640;
    public const int NoConnectionBodyTextId = 641;
    public const int RetryTextId = 642;
    public const int SignInTitleTextId = 643;
    public const int SignInBodyTextId = 644;
    public const int HomeTitleTextId = 645;
    public const int EditorTitleTextId = 646;
    public const int UpdateTitleTextId = 647;
    public const int UpdateButtonTextId = 648;
    public const int MinVersionTitleTextId = 649;
    public const int MinVersionBodyTextId = 650;
}
