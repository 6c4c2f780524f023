using System.Numerics;
using Engine.Animation;
using Engine.Mathematics;

namespace CharacterGen;

/// <summary>
/// The bolt-action sniper rifle: origin at the pistol grip where the right hand closes, +z towards the muzzle,
/// +y up; 1.4 m from butt to muzzle. Its pieces are separate meshes for the scope rig (the magazine and bolt move
/// on a reload) and one mesh of three sub-meshes (metal, furniture, lens) for hands that only carry it.
/// </summary>
internal static class RifleModel
{
    /// <summary>Under the fore-end, where the left palm supports the rifle.</summary>
    public static readonly Vector3 ForeEnd = new(0f, -0.012f, 0.25f);

    /// <summary>The middle of the butt pad, which sits in the shoulder's pocket when aiming.</summary>
    public static readonly Vector3 Butt = new(0f, 0.012f, -0.36f);

    public static readonly Vector3 Magazine = new(0f, -0.075f, 0.14f);

    public static readonly Vector3 BoltKnob = new(0.075f, 0.045f, 0.01f);

    public static readonly Vector3 Eyepiece = new(0f, 0.115f, -0.07f);

    public static readonly HumanoidMaterial Metal = new() { name = "Rifle Metal", color = new Color(0.13f, 0.135f, 0.14f) };
    public static readonly HumanoidMaterial Furniture = new() { name = "Rifle Furniture", color = new Color(0.4f, 0.37f, 0.26f) };
    public static readonly HumanoidMaterial Lens = new() { name = "Scope Lens", color = new Color(0.18f, 0.3f, 0.45f), emission = new Color(0.04f, 0.1f, 0.18f) };

    public static void Body(ShapeBuilder b)
    {
        b.RoundedBox(Frame.At(0f, 0.035f, 0.1f), new Vector3(0.055f, 0.072f, 0.4f), 0.012f);
        // Scope rings.
        b.RoundedBox(Frame.At(0f, 0.08f, 0.02f), new Vector3(0.028f, 0.04f, 0.022f), 0.005f, 2);
        b.RoundedBox(Frame.At(0f, 0.08f, 0.17f), new Vector3(0.028f, 0.04f, 0.022f), 0.005f, 2);
        // Trigger guard.
        b.RoundedBox(Frame.At(0f, -0.02f, 0.05f), new Vector3(0.012f, 0.03f, 0.06f), 0.004f, 2);
    }

    public static void Stock(ShapeBuilder b)
    {
        var grip = Frame.At(0f, -0.045f, -0.005f).Rotated(Rotations.Euler(18f, 0f, 0f));
        b.RoundedBox(grip, new Vector3(0.034f, 0.11f, 0.048f), 0.012f);
        // Comb and cheek rest, then the butt running down to the pad.
        b.RoundedBox(Frame.At(0f, 0.04f, -0.2f), new Vector3(0.046f, 0.055f, 0.28f), 0.015f);
        b.RoundedBox(Frame.At(0f, -0.012f, -0.27f).Rotated(Rotations.Euler(-8f, 0f, 0f)), new Vector3(0.044f, 0.12f, 0.18f), 0.015f);
        b.RoundedBox(Frame.At(0f, 0.012f, -0.36f), new Vector3(0.05f, 0.16f, 0.025f), 0.01f);
        // Fore-end around the free-floated barrel.
        b.RoundedBox(Frame.At(0f, 0.024f, 0.41f), new Vector3(0.052f, 0.058f, 0.26f), 0.018f);
    }

    public static void Barrel(ShapeBuilder b)
    {
        var along = Frame.Along(new Vector3(0f, 0.035f, 0f), Vector3.UnitZ);
        b.Lathe(along, [(0.3f, 0.014f), (0.6f, 0.0125f), (0.98f, 0.011f)], segments: 8);
        b.Lathe(along, [(0.975f, 0.018f), (1.05f, 0.018f)], segments: 8);
    }

    /// <summary>The scope's tube and bells; its two lenses go to <paramref name="lensSubMesh"/>.</summary>
    public static void Scope(ShapeBuilder b, int lensSubMesh)
    {
        var along = Frame.Along(new Vector3(0f, 0.115f, 0f), Vector3.UnitZ);
        var metal = b.SubMesh;
        b.Lathe(along, [(-0.07f, 0.02f), (-0.02f, 0.021f), (-0.005f, 0.016f), (0.19f, 0.016f), (0.24f, 0.026f), (0.28f, 0.027f)], segments: 12);
        b.SubMesh = lensSubMesh;
        b.Lathe(along, [(0.2815f, 0.023f), (0.282f, 0.0001f)], segments: 12);
        b.Lathe(along, [(-0.0715f, 0.017f), (-0.072f, 0.0001f)], segments: 12);
        b.SubMesh = metal;
        // Turrets.
        b.Lathe(Frame.At(0f, 0.13f, 0.09f), [(0f, 0.011f), (0.028f, 0.011f)], segments: 8);
        b.Lathe(Frame.Along(new Vector3(0.013f, 0.115f, 0.09f), Vector3.UnitX), [(0f, 0.011f), (0.022f, 0.011f)], segments: 8);
    }

    public static void MagazineMesh(ShapeBuilder b) =>
        b.RoundedBox(Frame.At(0f, -0.035f, 0.14f).Rotated(Rotations.Euler(-8f, 0f, 0f)), new Vector3(0.036f, 0.09f, 0.075f), 0.008f, 3);

    public static void Bolt(ShapeBuilder b)
    {
        b.Lathe(Frame.Along(new Vector3(0.026f, 0.048f, 0.01f), Vector3.UnitX), [(0f, 0.006f), (0.04f, 0.006f)], segments: 6);
        b.Ellipsoid(Frame.At(BoltKnob), new Vector3(0.012f), 4, 8);
    }

    /// <summary>The whole rifle as one mesh: metal, furniture, lens.</summary>
    public static void Whole(ShapeBuilder b)
    {
        b.SubMesh = 0;
        Body(b);
        Barrel(b);
        MagazineMesh(b);
        Bolt(b);
        Scope(b, lensSubMesh: 2);
        b.SubMesh = 1;
        Stock(b);
        b.SubMesh = 2;
    }
}
