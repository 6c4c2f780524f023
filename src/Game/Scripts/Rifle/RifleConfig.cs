using Engine.Logging;
using Engine.Mathematics;
using Engine.Resources;
using Engine.Templates;

namespace Vellox;

/// <summary>
/// The authored tuning of one side's rifle: its magazine, where its bullets start, its sounds, the scope's feel (for
/// the player's), and the look and flight of its bullets.
/// </summary>
public sealed class RifleConfig : DataAsset
{
    public const string Folder = "Rifles";
    public const string PlayerPath = Folder + "/PlayerRifle";
    public const string OpponentPath = Folder + "/OpponentRifle";

    public int magazine = 5;

    /// <summary>How far below the rifle's origin, along its up axis, bullets start.</summary>
    public float muzzleOffset;

    /// <summary>Degrees the scope kicks per shot (the player's rifle only).</summary>
    public float recoil;

    /// <summary>Degrees of aim per unit of look delta (the player's rifle only).</summary>
    public float sensitivity = 1f;

    public string shootSound = "";
    public string dryShootSound = "";
    public string reloadSound = "";
    public string shellSound = "";

    public BulletSettings bullet = new();

    /// <summary>The asset at <paramref name="path"/>, or the built-in defaults with an error when it is missing.</summary>
    public static RifleConfig Load(string path, AssetStore? store = null)
    {
        store ??= Assets.Store;
        store.RegisterOnce(typeof(RifleConfig), static s => s.RegisterDataType<RifleConfig>());

        if (store.Load<RifleConfig>(path) is { } config)
            return config;
        Log.Error($"Rifle tuning '{path}' is missing; the built-in defaults stand in.");
        return new RifleConfig();
    }

    /// <summary>Sets the rifle's authored values and gives it a bullet template made from this tuning.</summary>
    public void Apply(Rifle rifle)
    {
        ArgumentNullException.ThrowIfNull(rifle);
        rifle._ammo._maxCount = Math.Max(1, magazine);
        rifle._offset = float.IsFinite(muzzleOffset) ? muzzleOffset : 0f;
        rifle._shootSound = Sound(shootSound);
        rifle._dryShootSound = Sound(dryShootSound);
        rifle._reloadSound = Sound(reloadSound);
        rifle._shellSound = Sound(shellSound);
        rifle._bulletTemplate = BulletTemplates.Create(bullet.ToLook(Name.Length > 0 ? Name + "Bullet" : "Bullet"));
        if (rifle is RifleCamera scope)
        {
            scope._recoil = float.IsFinite(recoil) ? recoil : 0f;
            scope._sensetivity = float.IsFinite(sensitivity) && sensitivity > 0f ? sensitivity : 1f;
        }
    }

    private static AudioClipExtended? Sound(string path) =>
        string.IsNullOrEmpty(path) ? null : Assets.Load<AudioClipExtended>(path);
}

/// <summary>The look and flight of a rifle's bullets, as authored.</summary>
public sealed class BulletSettings
{
    public Color core = new(1f, 0.9f, 0.55f);
    public Color tracer = new(1f, 0.82f, 0.45f, 0.55f);
    public Color impact = new(0.75f, 0.05f, 0.05f);
    public float force = 100f;
    public float hitForce = 20f;
    public float hitRadius = 0.1f;
    public float gravityMultiplier = BulletTemplates.GravityMultiplier;
    public float fadeDelay = 0.5f;
    public float fadeTime = 0.5f;

    public BulletLook ToLook(string name) => new(name, core, tracer, impact, 10)
    {
        Force = Checked(force, 100f, positive: true, nameof(force), name),
        HitForce = Checked(hitForce, 20f, positive: false, nameof(hitForce), name),
        HitRadius = Checked(hitRadius, 0.1f, positive: true, nameof(hitRadius), name),
        GravityMultiplier = Checked(gravityMultiplier, BulletTemplates.GravityMultiplier, positive: false, nameof(gravityMultiplier), name),
        FadeDelay = Checked(fadeDelay, 0.5f, positive: true, nameof(fadeDelay), name),
        FadeTime = Checked(fadeTime, 0.5f, positive: true, nameof(fadeTime), name),
    };

    private static float Checked(float value, float fallback, bool positive, string field, string owner)
    {
        if (float.IsFinite(value) && (!positive || value > 0f))
            return value;
        Log.Warning($"{owner}: {field} {value} cannot be used; {fallback} stands in.");
        return fallback;
    }
}
