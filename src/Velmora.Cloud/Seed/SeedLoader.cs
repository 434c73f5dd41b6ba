namespace Velmora.Cloud.Seed;

internal static class SeedLoader
{
    public static void LoadOnFirstStart(BackendAdmin admin, BackendStore store, string folder)
    {
    }
}
