/*
 * Checks that the local host is started only when no functions address is configured, that its
 * address reaches the callback, and that disposing it ends its service.
 */
using Velmora.Cloud;

namespace Velmora.Functions.Tests;

public class LocalFunctionsTests
{
    [Fact]
    public async Task The_host_starts_only_without_an_address_and_hands_its_own_over()
    {
        using var folder = new TempFolder();
        // Counts calls of the factory, proving that a configured address opens no backend at all.
        var opened = 0;
        EmbeddedBackend Open()
        {
            opened++;
            return EmbeddedBackend.Open(new CloudSettings { DataFolder = folder.Path, LoadSeed = false, PostToMainThread = a => a() });
        }
        Uri? handed = null;

        Assert.Null(LocalFunctions.StartUnlessAddressSet("https://functions.example.com", Open, a => handed = a));
        Assert.Equal(0, opened);

        var functions = LocalFunctions.StartUnlessAddressSet("", Open, a => handed = a, ownsBackend: true)!;
        var host = await functions.Started;
        Assert.NotNull(host);
        Assert.Equal(host.Address, handed);
        Assert.Equal("127.0.0.1", handed!.Host);

        // The address stays known after disposal, so the failing post shows that nothing listens
        // there.
        functions.Dispose();
        using var client = new HttpClient();
        await Assert.ThrowsAsync<HttpRequestException>(() => client.PostAsync(new Uri(handed, "searchElements"), new StringContent("{}")));
    }
}
