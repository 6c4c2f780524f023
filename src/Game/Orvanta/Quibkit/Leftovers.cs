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

    /// <summary>A panel kept from the social layer; nothing opens it, but a scene that carries it still lays out.</summary>
    public sealed class SocialNotConnectedCanvas : Engine.Core.Component
    {
        public Engine.UI.RectTransform? mainPanelRectTransform;

        protected override void Start()
        {
            var orientation = Engine.UI.Screen.Orientation;
            Engine.Logging.Log.Info("SocialNotConnectedCanvas::Start: screen orientation is " + orientation);
            if (mainPanelRectTransform is not { IsAlive: true } panel)
                return;
            var portrait = orientation is Engine.UI.ScreenOrientation.Portrait or Engine.UI.ScreenOrientation.PortraitUpsideDown;
            panel.AnchorMin = portrait ? new System.Numerics.Vector2(0.1f, 0.3f) : new System.Numerics.Vector2(0.2f, 0.2f);
            panel.AnchorMax = portrait ? new System.Numerics.Vector2(0.9f, 0.7f) : new System.Numerics.Vector2(0.8f, 0.8f);
            panel.OffsetMin = System.Numerics.Vector2.Zero;
            panel.OffsetMax = System.Numerics.Vector2.Zero;
        }

        public void OnClickClose() => SceneObject.Destroy();
    }
}

namespace Hollin.Analytics
{
    /// <summary>A component without behaviour, kept for scenes that carry it.</summary>
    public sealed class PlatformAnalyticsController : Engine.Core.Component
    {
    }
}
