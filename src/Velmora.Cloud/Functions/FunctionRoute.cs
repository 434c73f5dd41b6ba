namespace Velmora.Cloud.Functions;

/// <summary>Who may call a function.</summary>
public enum FunctionAccess
{
    /// <summary>No identity token is asked for.</summary>
    Anyone,

    /// <summary>A valid identity token of this backend.</summary>
    SignedIn,

    /// <summary>A valid identity token of a user whose own account document gives the role "admin".</summary>
    Admin,
}

/// <summary>What a function's body holds, which sets its size cap and the checks made before any work.</summary>
public enum FunctionBody
{
    /// <summary>A JSON body of at most <see cref="FunctionLimits.JsonBodyBytes"/>.</summary>
    Json,

    /// <summary>A JSON body that carries a picture, up to <see cref="FunctionLimits.PictureBodyBytes"/>.</summary>
    LargeJson,

    /// <summary>Picture file bytes, up to <see cref="FunctionLimits.PictureBodyBytes"/>, of at most <see cref="FunctionLimits.MaxPicturePixels"/> pixels.</summary>
    Picture,
}

/// <summary>The size caps the host enforces before a handler runs.</summary>
public static class FunctionLimits
{
    /// <summary>1 MiB.</summary>
    public const int JsonBodyBytes = 1 << 20;

    /// <summary>64 MiB.</summary>
    public const int PictureBodyBytes = 64 << 20;

    /// <summary>6000 × 6000: the largest picture the app ever sends.</summary>
    public const long MaxPicturePixels = 36_000_000;

    /// <summary>The cap of a body kind.</summary>
    public static int BodyBytes(FunctionBody body) => body == FunctionBody.Json ? JsonBodyBytes : PictureBodyBytes;
}

/// <summary>
/// One function the host answers: its name (the address path), who may call it, what its body holds and
/// its handler. <see cref="OwnerParameter"/> names a query parameter that must carry the caller's own user id.
/// </summary>
public sealed record FunctionRoute(string Name, FunctionAccess Access, FunctionBody Body, IFunctionHandler Handler)
{
    /// <summary>A query parameter that must equal the token's user id (403 otherwise), or null.</summary>
    public string? OwnerParameter { get; init; }
}
