namespace Orvanta.Quibkit
{
    /// <summary>Archive helpers that the layer keeps but nothing calls; they do nothing.</summary>
    public static class ZipUtil
    {
        public static void Unzip(string zipFilePath, string location)
        {
        }

        public static void Zip(string zipFileName, string[] files)
        {
        }

        public static string? ZipDirectoryContents(string zipFileName, string directoryPath) => null;
    }
}

namespace Hollin.Analytics
{
    /// <summary>A component without behaviour, kept for scenes that carry it.</summary>
    public sealed class PlatformAnalyticsController : Engine.Core.Component
    {
    }
}
