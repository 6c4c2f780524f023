namespace Orvanta.Quibkit;

/// <summary>The analytics back ends an event goes to, one flag each.</summary>
[Flags]
public enum AnalyticsTargets
{
    None = 0,
    Publisher = 1,
    Attribution = 2,

    /// <summary>The back end that receives the game's own events; every game event goes here.</summary>
    Game = 4,
}
