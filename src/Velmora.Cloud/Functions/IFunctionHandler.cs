namespace Velmora.Cloud.Functions;

/// <summary>The server side of one cloud function; it runs only after the host's identity and size checks passed.</summary>
public interface IFunctionHandler
{
    /// <summary>Answers one call; an exception becomes a 500 reply without its details.</summary>
    Task<FunctionReply> HandleAsync(FunctionRequest request, CancellationToken cancellationToken);
}
