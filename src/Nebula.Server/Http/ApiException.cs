namespace Nebula.Server.Http;

/// <summary>A refused request: the status and a short reason sent as the reply text.</summary>
public sealed class ApiException(int status, string reason) : Exception(reason)
{
    public int Status { get; } = status;
}
