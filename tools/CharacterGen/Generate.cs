using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Animation;
using Engine.Resources;

namespace CharacterGen;

/// <summary>Everything the tool writes, by content path.</summary>
internal static class Generate
{
    public const string SoldierBody = "Characters/Soldier";
    public const string SoldierController = "Animations/Soldier";
    public const string RifleRigBody = "Weapons/RifleRig";
    public const string RifleRigController = "Animations/RifleRig";
    public const string ShopPreviewController = "Animations/ShopPreview";

    /// <summary>Folders whose JSON files are all the tool's, so stale ones are removed.</summary>
    public static readonly string[] OwnedFolders = ["Characters", "Animations", "Weapons"];

    public static Output All()
    {
        var output = new Output();
        var (meshes, pieces) = Pieces.All();
        meshes.AddRange(RifleMeshes());
        foreach (var mesh in meshes)
            output.Add(mesh.Path + ".json", MeshJson(mesh.Mesh));

        pieces.AddRange(RiflePieces());
        foreach (var piece in pieces)
            output.Add(piece.Path + ".json", AssetText("HumanoidPiece", piece.Piece));

        var defaults = Pieces.Slots.Select(slot => (slot, Pieces.Defaults.GetValueOrDefault(slot)));
        foreach (var (slot, piece) in defaults.Where(d => d.Item2 is not null))
        {
            if (!pieces.Any(p => p.Path == piece))
                throw new InvalidOperationException($"Slot '{slot}' starts with '{piece}', which the tool does not make.");
        }

        output.Add(SoldierBody + ".json", AssetText("HumanoidBody", Skeleton.Body(defaults)));
        output.Add(RifleRigBody + ".json", AssetText("HumanoidBody", RifleRig.Body()));

        var bodyClips = BodyClips.All();
        foreach (var clip in bodyClips)
        {
            output.Add($"{BodyClips.Folder}/{clip.Name}.json", clip.ToJson());
            if (clip.MissedReach > 0.05f)
                Console.Error.WriteLine($"{clip.Name}: a hand falls {clip.MissedReach * 100f:0.0} cm short of the rifle");
        }
        output.Add(SoldierController + ".json", Controllers.Soldier());

        var gestures = PreviewClips.All();
        foreach (var (_, clip) in gestures)
        {
            output.Add($"{PreviewClips.Folder}/{clip.Name}.json", clip.ToJson());
            if (clip.MissedReach > 0.05f)
                Console.Error.WriteLine($"{clip.Name}: a hand falls {clip.MissedReach * 100f:0.0} cm short of the rifle");
        }
        output.Add(ShopPreviewController + ".json", Controllers.ShopPreview(gestures));

        foreach (var clip in RifleRig.Clips())
            output.Add($"{RifleRig.ClipFolder}/{clip.Name}.json", clip.ToJson());
        output.Add(RifleRigController + ".json", Controllers.RifleRig());

        output.Add("Characters/README.md", Readme());
        return output;
    }

    private static IEnumerable<MeshFile> RifleMeshes()
    {
        MeshFile M(string name, Action<ShapeBuilder> shape)
        {
            var b = new ShapeBuilder();
            shape(b);
            return new MeshFile($"{RifleRig.MeshFolder}/{name}", b.Build(name));
        }

        yield return M("rifle", RifleModel.Whole);
        yield return M("rifle_body", RifleModel.Body);
        yield return M("rifle_stock", RifleModel.Stock);
        yield return M("rifle_barrel", RifleModel.Barrel);
        yield return M("rifle_scope", b => RifleModel.Scope(b, lensSubMesh: 1));
        yield return M("rifle_magazine", RifleModel.MagazineMesh);
        yield return M("rifle_bolt", RifleModel.Bolt);
    }

    private static IEnumerable<PieceFile> RiflePieces()
    {
        HumanoidMaterial[] materials = [RifleModel.Metal, RifleModel.Furniture, RifleModel.Lens];
        yield return new PieceFile("Weapons/Rifle", "weapon", new HumanoidPiece
        {
            materials = materials,
            parts = [new HumanoidPart { attach = "weapon", mesh = $"{RifleRig.MeshFolder}/rifle", materials = [0, 1, 2] }],
        });
        yield return new PieceFile("Weapons/RifleRigParts", "rifle", RifleRig.Parts(materials));
    }

    /// <summary>A mesh as a "HumanoidMesh" asset: positions to a tenth of a millimetre, normals and uvs to three places.</summary>
    private static string MeshJson(Engine.Rendering.Mesh mesh)
    {
        var data = HumanoidMesh.From(mesh);
        var sb = new StringBuilder();
        sb.Append("{\n  \"$type\": \"HumanoidMesh\",\n");
        sb.Append("  \"positions\": ").Append(Json.Floats(data.positions, 4)).Append(",\n");
        sb.Append("  \"normals\": ").Append(Json.Floats(data.normals, 3)).Append(",\n");
        sb.Append("  \"uvs\": ").Append(Json.Floats(data.uvs, 3)).Append(",\n");
        sb.Append("  \"subMeshes\": [").Append(string.Join(", ", data.subMeshes.Select(s => "[" + string.Join(",", s) + "]"))).Append("]\n}\n");
        return sb.ToString();
    }

    /// <summary>A data asset through the engine's own JSON rules, its "$type" first.</summary>
    private static string AssetText(string type, object asset)
    {
        var node = JsonSerializer.SerializeToNode(asset, asset.GetType(), AssetJson.Options)!.AsObject();
        var result = new JsonObject { ["$type"] = type };
        foreach (var (key, value) in node.ToList())
        {
            node.Remove(key);
            if (value is not null)
                result[key] = value;
        }

        var sb = new StringBuilder();
        Print(result, sb, "");
        return sb.Append('\n').ToString();
    }

    /// <summary>Indented JSON with short arrays of numbers on one line, and nulls and identity poses left out.</summary>
    private static void Print(JsonNode? node, StringBuilder sb, string indent)
    {
        switch (node)
        {
            case JsonObject obj:
            {
                var members = obj.Where(m => m.Value is not null && !IsDefault(m.Key, m.Value)).ToList();
                sb.Append("{\n");
                for (var i = 0; i < members.Count; i++)
                {
                    sb.Append(indent).Append("  ").Append(Json.Str(members[i].Key)).Append(": ");
                    Print(members[i].Value, sb, indent + "  ");
                    sb.Append(i + 1 < members.Count ? ",\n" : "\n");
                }

                sb.Append(indent).Append('}');
                break;
            }

            case JsonArray array when array.All(static e => e is JsonValue):
                sb.Append('[').Append(string.Join(", ", array.Select(static e => e!.ToJsonString()))).Append(']');
                break;
            case JsonArray array:
                sb.Append("[\n");
                for (var i = 0; i < array.Count; i++)
                {
                    sb.Append(indent).Append("  ");
                    Print(array[i], sb, indent + "  ");
                    sb.Append(i + 1 < array.Count ? ",\n" : "\n");
                }

                sb.Append(indent).Append(']');
                break;
            default:
                sb.Append(node!.ToJsonString());
                break;
        }
    }

    private static bool IsDefault(string key, JsonNode value)
    {
        if (value is not JsonArray { Count: 3 } array || array.Any(static e => e is not JsonValue))
            return false;
        var numbers = array.Select(static e => e!.GetValue<float>()).ToArray();
        return key switch
        {
            "position" or "rotation" => numbers.All(static n => n == 0f),
            "scale" => numbers.All(static n => n == 1f),
            _ => false,
        };
    }

    private static string Readme() =>
        """
        # Characters

        Written by `tools/CharacterGen` (`dotnet run --project tools/CharacterGen`; `-- --verify` checks that the files
        match a fresh run). Do not edit by hand: change the tool and run it again.

        - `Soldier.json`: the soldier's skeleton (bones named as the humanoid bones, rest rotations all identity),
          attachment points (`weapon` in the right hand, `back`, `headTop`) and the piece each slot starts with.
        - `Pieces/`: what a slot can wear, one mesh per bone, with its materials. Slots are named as the gear
          slots in lower case (`torso`, `pants`, `shoes`, `lefthand`, `righthand`, `hat`, `hair`, `head`, `face`,
          `eyebrows`, `beard`, `mask`, `fullbody`, `weapon`).
        - `Meshes/`: the meshes of the pieces, in the frame of the bone that carries them.
        - `../Animations/Soldier.json` with `../Animations/Soldier/`: the controller and the clips;
          `../Animations/ShopPreview.json` with `../Animations/ShopPreview/`: the shop's preview character, with
          the triggers `Idle0`-`Idle1`, `Preview0`-`Preview2` and `Purchase0`-`Purchase1`;
          `../Weapons/`: the rifle (one mesh for hands that carry it, separate pieces for the scope rig) and the rig.
        """ + "\n";
}
