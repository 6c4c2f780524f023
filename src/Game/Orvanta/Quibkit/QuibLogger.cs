namespace Orvanta.Quibkit;

/// <summary>The layer's trace call; silent in this build.</summary>
public static class QuibLogger
{
    public static void Log(string message, IDictionary<string, object>? parameters = null)
    {
    }
}
