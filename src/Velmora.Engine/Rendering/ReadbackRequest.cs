namespace Velmora.Engine.Rendering;

/// <summary>
/// A read-back of a render target that completes on a later frame, so the caller does not stall the
/// frame. Poll <see cref="IsDone"/> once per frame; when <see cref="HasError"/> is set, read the
/// target synchronously instead.
/// </summary>
public sealed class ReadbackRequest
{
    internal ReadbackRequest(RenderTarget target)
    {
        Target = target;
    }

    public RenderTarget Target { get; }

    public bool IsDone { get; private set; }

    public bool HasError { get; private set; }

    /// <summary>Why the read-back failed, when it did.</summary>
    public string? Error { get; private set; }

    /// <summary>The pixels, once done without error.</summary>
    public PixelBuffer? Data { get; private set; }

    internal void Complete(PixelBuffer data)
    {
        Data = data;
        IsDone = true;
    }

    internal void Fail(string error)
    {
        Error = error;
        HasError = true;
        IsDone = true;
    }
}
