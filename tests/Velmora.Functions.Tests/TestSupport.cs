using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.IO.Compression;
using System.Text;
using Velmora.Cloud;
using Velmora.Cloud.Auth;
using Velmora.Cloud.Functions;
using Velmora.Engine.Pictures;

namespace Velmora.Functions.Tests;

/// <summary>A fresh folder per test, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "velmora-functions-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A clock the test moves by hand.</summary>
public sealed class TestClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;

    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>
/// A test backend with the functions host running over it: every request the host answered is recorded
/// as received. Accounts are created inline (no main thread to post to).
/// </summary>
public sealed class HostedBackend : IDisposable
{
    public const string Password = "correct horse";

    private readonly TempFolder folder = new();

    public HostedBackend(bool seed = false, Action<FunctionsHost>? extra = null)
    {
        Clock = new TestClock(DateTimeOffset.UtcNow);
        Backend = EmbeddedBackend.Open(new CloudSettings
        {
            DataFolder = System.IO.Path.Combine(folder.Path, "backend"),
            PasswordIterations = 1000,
            PostToMainThread = a => a(),
            Clock = Clock,
            LoadSeed = seed,
            SeedFolder = System.IO.Path.Combine(AppContext.BaseDirectory, "Seed"),
        });
        Host = new FunctionsHost(Backend, Clock);
        VelmoraFunctions.RegisterAll(Host, Backend);
        extra?.Invoke(Host);
        Host.RequestReceived += r => Received.Enqueue(r);
        Host.StartAsync().GetAwaiter().GetResult();
    }

    public TestClock Clock { get; }

    public EmbeddedBackend Backend { get; }

    public FunctionsHost Host { get; }

    public ConcurrentQueue<ReceivedFunctionRequest> Received { get; } = new();

    /// <summary>The host's address without its trailing slash, as the settings of a real backend hold it.</summary>
    public string BaseUrl => Host.Address!.ToString().TrimEnd('/');

    /// <summary>Creates and signs in an e-mail account.</summary>
    public AuthUser SignUp(string email) =>
        Backend.Auth.CreateUserWithEmailAndPasswordAsync(email, Password).GetAwaiter().GetResult().User!;

    /// <summary>Makes a user an administrator the only way there is: in the backend's own account document.</summary>
    public void MakeAdmin(string uid) =>
        Backend.Admin.MergeDocument("UsersData", uid, new Dictionary<string, object?> { ["user_role"] = "admin" });

    public string Token(AuthUser user) => user.TokenAsync(true).GetAwaiter().GetResult();

    public void Dispose()
    {
        Host.Dispose();
        Backend.Dispose();
        folder.Dispose();
    }
}

/// <summary>Pictures the tests send and check.</summary>
public static class TestPictures
{
    /// <summary>A small opaque PNG.</summary>
    public static byte[] SmallPng(int width = 24, int height = 16)
    {
        var picture = new Picture(width, height);
        picture.Fill(new Rgba32(200, 60, 90, 255));
        return picture.EncodePng();
    }

    /// <summary>A tiny PNG whose header claims <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public static byte[] LyingPng(int width, int height)
    {
        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 6;
        Chunk(file, "IHDR", header);
        using (var data = new MemoryStream())
        {
            using (var z = new ZLibStream(data, CompressionLevel.Fastest, leaveOpen: true))
            {
                z.Write(new byte[64]);
            }
            Chunk(file, "IDAT", data.ToArray());
        }
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void Chunk(Stream file, string type, byte[] data)
    {
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        file.Write(length);
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        file.Write(typed);
        Span<byte> crc = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(typed));
        file.Write(crc);
    }

    private static uint Crc32(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }
        return ~crc;
    }

    /// <summary>
    /// A photo-like picture: a textured wooden-wall background over the whole frame (so it fills the border band
    /// and reaches inside it), and an off-centre subject (a shaded red balloon with a teal box) whose mask is given.
    /// </summary>
    public static (Picture Photo, bool[] Mask) Photo(int width, int height, int seed = 7)
    {
        var random = new Random(seed);
        var photo = new Picture(width, height);
        var mask = new bool[width * height];
        double cx = width * 0.63, cy = height * 0.42, rx = width * 0.17, ry = height * 0.23;
        double bx0 = width * 0.52, bx1 = width * 0.74, by0 = height * 0.62, by1 = height * 0.8;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = (y * width) + x;
                double ex = (x - cx) / rx, ey = (y - cy) / ry;
                var inBalloon = (ex * ex) + (ey * ey) <= 1;
                var inBox = x >= bx0 && x < bx1 && y >= by0 && y < by1;
                byte r, g, b;
                if (inBalloon)
                {
                    var light = 0.55 + (0.45 * Math.Max(0, 1 - Math.Sqrt(((ex + 0.35) * (ex + 0.35)) + ((ey + 0.35) * (ey + 0.35)))));
                    r = Clamp((215 * light) + random.Next(-8, 9));
                    g = Clamp((35 * light) + random.Next(-6, 7));
                    b = Clamp((55 * light) + random.Next(-6, 7));
                }
                else if (inBox)
                {
                    var stripe = ((x / 6) + (y / 6)) % 2 == 0 ? 1.0 : 0.86;
                    r = Clamp((20 * stripe) + random.Next(-6, 7));
                    g = Clamp((150 * stripe) + random.Next(-8, 9));
                    b = Clamp((160 * stripe) + random.Next(-8, 9));
                }
                else
                {
                    // Planks with grain, knots and a light falling off towards the bottom right.
                    var plank = (x / Math.Max(8, width / 9)) % 2 == 0 ? 1.0 : 0.9;
                    var grain = 0.88 + (0.12 * Math.Sin((y * 0.21) + (Math.Sin(x * 0.05) * 3)));
                    var falloff = 1.0 - (0.25 * ((double)(x + y) / (width + height)));
                    var shade = plank * grain * falloff;
                    r = Clamp((196 * shade) + random.Next(-14, 15));
                    g = Clamp((160 * shade) + random.Next(-14, 15));
                    b = Clamp((118 * shade) + random.Next(-14, 15));
                }
                mask[i] = inBalloon || inBox;
                photo.Pixels[i * 4] = r;
                photo.Pixels[(i * 4) + 1] = g;
                photo.Pixels[(i * 4) + 2] = b;
                photo.Pixels[(i * 4) + 3] = 255;
            }
        }
        return (photo, mask);
    }

    /// <summary>An opaque L-shaped subject on transparency: a tall bar and a foot of the same thickness.</summary>
    public static (Picture Picture, bool[] Mask) LShape(int width, int height, int thickness)
    {
        var picture = new Picture(width, height);
        var mask = new bool[width * height];
        int x0 = width / 8, y0 = height / 8, x1 = width - (width / 8), y1 = height - (height / 8);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var inBar = x >= x0 && x < x0 + thickness && y >= y0 && y < y1;
                var inFoot = x >= x0 && x < x1 && y >= y1 - thickness && y < y1;
                if (inBar || inFoot)
                {
                    var i = (y * width) + x;
                    mask[i] = true;
                    picture.Pixels[i * 4] = 230;
                    picture.Pixels[(i * 4) + 1] = 120;
                    picture.Pixels[(i * 4) + 2] = 40;
                    picture.Pixels[(i * 4) + 3] = 255;
                }
            }
        }
        return (picture, mask);
    }

    private static byte Clamp(double value) => (byte)Math.Clamp((int)Math.Round(value), 0, 255);
}
