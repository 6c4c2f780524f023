namespace Engine.Animation;

/// <summary>The named bones of a humanoid rig. <see cref="LastBone"/> is the count, not a bone.</summary>
public enum HumanBodyBones
{
    Hips = 0,
    LeftUpperLeg = 1,
    RightUpperLeg = 2,
    LeftLowerLeg = 3,
    RightLowerLeg = 4,
    LeftFoot = 5,
    RightFoot = 6,
    Spine = 7,
    Chest = 8,
    Neck = 9,
    Head = 10,
    LeftShoulder = 11,
    RightShoulder = 12,
    LeftUpperArm = 13,
    RightUpperArm = 14,
    LeftLowerArm = 15,
    RightLowerArm = 16,
    LeftHand = 17,
    RightHand = 18,
    LastBone = 19,
}

/// <summary>The humanoid hierarchy: which bone hangs under which, and the object names a rig uses by default.</summary>
public static class HumanoidBones
{
    public const int Count = (int)HumanBodyBones.LastBone;

    private static readonly HumanBodyBones[] Parents =
    [
        HumanBodyBones.LastBone, // Hips: the top of the rig
        HumanBodyBones.Hips,
        HumanBodyBones.Hips,
        HumanBodyBones.LeftUpperLeg,
        HumanBodyBones.RightUpperLeg,
        HumanBodyBones.LeftLowerLeg,
        HumanBodyBones.RightLowerLeg,
        HumanBodyBones.Hips,
        HumanBodyBones.Spine,
        HumanBodyBones.Chest,
        HumanBodyBones.Neck,
        HumanBodyBones.Chest,
        HumanBodyBones.Chest,
        HumanBodyBones.LeftShoulder,
        HumanBodyBones.RightShoulder,
        HumanBodyBones.LeftUpperArm,
        HumanBodyBones.RightUpperArm,
        HumanBodyBones.LeftLowerArm,
        HumanBodyBones.RightLowerArm,
    ];

    private static readonly string[] Names = Enumerable.Range(0, Count).Select(static i => ((HumanBodyBones)i).ToString()).ToArray();

    private static readonly string[] Paths = Enumerable.Range(0, Count).Select(static i => BuildPath((HumanBodyBones)i)).ToArray();

    // The enum's order already puts every parent before its children.
    private static readonly HumanBodyBones[] Ordered = Enumerable.Range(0, Count).Select(static i => (HumanBodyBones)i).ToArray();

    /// <summary>Every bone, parents before their children.</summary>
    public static ReadOnlySpan<HumanBodyBones> All => Ordered;

    public static bool IsBone(HumanBodyBones bone) => (uint)bone < Count;

    /// <summary>The bone above, or null for the hips.</summary>
    public static HumanBodyBones? Parent(HumanBodyBones bone)
    {
        var parent = Parents[Index(bone)];
        return parent == HumanBodyBones.LastBone ? null : parent;
    }

    /// <summary>The object name of a bone in a rig built by <see cref="HumanoidBuilder"/>: the enum name.</summary>
    public static string Name(HumanBodyBones bone) => Names[Index(bone)];

    /// <summary>Where the bone sits below the rig's root in a built rig ("Hips/Spine/Chest"): the path an animator binds by.</summary>
    public static string Path(HumanBodyBones bone) => Paths[Index(bone)];

    // Exact names only: Enum.TryParse would also take numbers, padded names and "Hips, Spine" as flags.
    private static readonly Dictionary<string, HumanBodyBones> ByName =
        Enumerable.Range(0, Count).ToDictionary(static i => ((HumanBodyBones)i).ToString(), static i => (HumanBodyBones)i, StringComparer.Ordinal);

    public static bool TryParse(string name, out HumanBodyBones bone) => ByName.TryGetValue(name, out bone);

    private static int Index(HumanBodyBones bone) =>
        IsBone(bone) ? (int)bone : throw new ArgumentOutOfRangeException(nameof(bone), bone, "Not a humanoid bone.");

    private static string BuildPath(HumanBodyBones bone) =>
        Parent(bone) is { } parent ? BuildPath(parent) + "/" + bone : bone.ToString();
}
