using System.Numerics;
using System.Text.Json.Serialization;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Resources;

namespace Engine.Animation;

/// <summary>
/// A mesh kept in content as JSON ("$type": "HumanoidMesh"): flat arrays of positions and normals (three numbers a
/// vertex), uvs (two a vertex) and one triangle list per sub-mesh. The engine mesh is made on first use.
/// </summary>
public sealed class HumanoidMesh : DataAsset
{
    public float[] positions = [];
    public float[] normals = [];
    public float[] uvs = [];
    public int[][] subMeshes = [];

    private Mesh? _mesh;
    private bool _failed;

    /// <summary>The mesh, or null with one error line when the arrays do not fit together.</summary>
    [JsonIgnore]
    public Mesh? Mesh
    {
        get
        {
            if (_mesh is not null || _failed)
                return _mesh;
            try
            {
                _mesh = Build();
            }
            catch (ArgumentException e)
            {
                _failed = true;
                Log.Error($"Mesh '{(AssetPath.Length > 0 ? AssetPath : Name)}' is malformed: {e.Message}");
            }

            return _mesh;
        }
    }

    /// <summary>The arrays of a mesh made in code, to write it into content.</summary>
    public static HumanoidMesh From(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var result = new HumanoidMesh
        {
            positions = new float[mesh.VertexCount * 3],
            normals = new float[mesh.VertexCount * 3],
            uvs = new float[mesh.VertexCount * 2],
            subMeshes = new int[mesh.SubMeshCount][],
        };
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var p = mesh.Positions[i];
            var n = mesh.Normals[i];
            var uv = mesh.Uvs[i];
            (result.positions[i * 3], result.positions[i * 3 + 1], result.positions[i * 3 + 2]) = (p.X, p.Y, p.Z);
            (result.normals[i * 3], result.normals[i * 3 + 1], result.normals[i * 3 + 2]) = (n.X, n.Y, n.Z);
            (result.uvs[i * 2], result.uvs[i * 2 + 1]) = (uv.X, uv.Y);
        }

        for (var s = 0; s < mesh.SubMeshCount; s++)
            result.subMeshes[s] = mesh.GetTriangles(s).ToArray();
        return result;
    }

    private Mesh Build()
    {
        if (positions is null || normals is null || uvs is null || subMeshes is null || Array.Exists(subMeshes, static s => s is null))
            throw new ArgumentException("positions, normals, uvs and subMeshes are all needed.");
        if (positions.Length % 3 != 0 || normals.Length != positions.Length || uvs.Length / 2 != positions.Length / 3 || uvs.Length % 2 != 0)
            throw new ArgumentException($"{positions.Length} position, {normals.Length} normal and {uvs.Length} uv numbers do not make whole vertices.");
        var count = positions.Length / 3;
        var p = new Vector3[count];
        var n = new Vector3[count];
        var t = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            p[i] = new Vector3(positions[i * 3], positions[i * 3 + 1], positions[i * 3 + 2]);
            n[i] = new Vector3(normals[i * 3], normals[i * 3 + 1], normals[i * 3 + 2]);
            t[i] = new Vector2(uvs[i * 2], uvs[i * 2 + 1]);
        }

        return new Mesh(Name.Length > 0 ? Name : "HumanoidMesh", p, n, t, subMeshes.Length == 0 ? [[]] : subMeshes);
    }
}

/// <summary>A surface of a piece: a name and a colour, with an optional glow.</summary>
public sealed class HumanoidMaterial
{
    public string name = "Material";
    public Color color = Color.White;
    public Color? emission;

    public Material Create()
    {
        var material = new Material(name, MaterialShader.Lit, color);
        if (emission is { } glow)
        {
            material.EnableKeyword(Material.EmissionKeyword);
            material.SetColor(Material.EmissionColorProperty, glow);
        }

        return material;
    }
}

/// <summary>One mesh of a piece, carried by a bone or by a named attachment point of the rig.</summary>
public sealed class HumanoidPart
{
    /// <summary>The bone that carries the part; ignored when <see cref="attach"/> is set.</summary>
    public HumanBodyBones bone;

    /// <summary>An attachment point of the rig ("weapon") that carries the part instead of a bone.</summary>
    public string? attach;

    public string mesh = "";

    /// <summary>Indices into the piece's materials, one per sub-mesh of the mesh.</summary>
    public int[] materials = [0];

    public Vector3 position;

    /// <summary>Euler degrees, as transforms take them.</summary>
    public Vector3 rotation;

    public Vector3 scale = Vector3.One;
}

/// <summary>
/// Something worn in one slot of a humanoid ("$type": "HumanoidPiece"): meshes on bones with their materials.
/// Putting it on a slot replaces whatever the slot showed.
/// </summary>
public sealed class HumanoidPiece : DataAsset
{
    public HumanoidMaterial[] materials = [];
    public HumanoidPart[] parts = [];

    private Material[]? _shared;

    /// <summary>The piece's materials, made once and shared by every rig that wears it.</summary>
    [JsonIgnore]
    public Material[] SharedMaterials => _shared ??= (materials ?? []).Select(static m => m?.Create() ?? new Material("Missing")).ToArray();

    public override string ToString() => AssetPath.Length > 0 ? AssetPath : base.ToString();
}

/// <summary>One bone of a rig: its local pose under its parent bone (or under the rig's root for the hips).</summary>
public sealed class HumanoidBoneDescription
{
    public HumanBodyBones bone;
    public Vector3 position;
    public Vector3 rotation;
}

/// <summary>A named point fixed to a bone where something is held or hung (the rifle in the right hand).</summary>
public sealed class HumanoidAttachPoint
{
    public string name = "";
    public HumanBodyBones bone;

    /// <summary>Null: the point hangs on <see cref="bone"/>; "": on the rig's root; else on the earlier point of that name.</summary>
    public string? parent;
    public Vector3 position;
    public Vector3 rotation;
}

/// <summary>A slot and the piece it shows at first ("" or null: empty).</summary>
public sealed class HumanoidSlotDescription
{
    public string name = "";
    public string? piece;
}

/// <summary>
/// A humanoid character in content ("$type": "HumanoidBody"): its skeleton, its attachment points and its slots with
/// the pieces they start with. <see cref="HumanoidBuilder"/> turns it into an object tree.
/// </summary>
public sealed class HumanoidBody : DataAsset
{
    public HumanoidBoneDescription[] bones = [];
    public HumanoidAttachPoint[] attachPoints = [];
    public HumanoidSlotDescription[] slots = [];

    /// <summary>The local pose of a bone as described, or false when the body does not describe it.</summary>
    public bool TryGetBone(HumanBodyBones bone, out Vector3 position, out Quaternion rotation)
    {
        foreach (var b in bones ?? [])
        {
            if (b is not null && b.bone == bone)
            {
                position = b.position;
                rotation = Rotations.Euler(b.rotation);
                return true;
            }
        }

        position = default;
        rotation = Quaternion.Identity;
        return false;
    }

    public override string ToString() => AssetPath.Length > 0 ? AssetPath : base.ToString();
}
