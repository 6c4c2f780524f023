/*
 * Builds three animator controllers as JsonObject trees and returns their indented text with a
 * closing newline. Each builder lists parameters, states and transitions, using Child, Parameter,
 * AnyState and Transition for the small objects. States, parameters and clips are tied together by
 * name strings alone, so renaming a trigger means changing its parameter and its transitions
 * together. Clip names come partly from BodyClips and PreviewClips and partly from literals here,
 * and have to match the clip files that Generate writes.
 */
using System.Text.Json.Nodes;

namespace CharacterGen;

/// <summary>The animator controllers, written as the engine reads them.</summary>
internal static class Controllers
{
    /// <summary>
    /// The soldier. Base layer: "Blend Tree" over Direction (x: -1, 0, 1) and Height (y: 0.25 .. 1), idles at
    /// direction 0 and locomotion at either side, played at the rate of "Speed"; "base_pose" for the fake body;
    /// "TakeHit" and "Victory" from any state on their triggers. "UpperBody" layer (from the spine up, weight 0 until
    /// aiming): "Ready" plays nothing and so leaves the base pose alone; "Aim" (Direction leans, Height lowers) while
    /// "Aiming"; "Shoot" and "Reload" on their triggers.
    /// </summary>
    public static string Soldier()
    {
        string Clip(string name) => $"{BodyClips.Folder}/{name}";

        // The lookup is by exact float, so the height of each stance must equal one of these four
        // keys; another value throws KeyNotFoundException. A new stance needs an entry here.
        var locomotion = new Dictionary<float, string> { [0.25f] = "crawl", [0.5f] = "crouch_walk", [0.75f] = "walk", [1f] = "run" };
        var blend = new JsonArray();
        foreach (var stance in BodyClips.Stances)
        {
            // Each stance adds three points to the blend. For height 0.5 they are its idle at (0,
            // 0.5) and "crouch_walk" at both (-1, 0.5) and (1, 0.5), so the two directions share
            // one clip.
            blend.Add(Child(Clip(BodyClips.IdleName(stance)), 0f, stance.Height));
            blend.Add(Child(Clip(locomotion[stance.Height]), -1f, stance.Height));
            blend.Add(Child(Clip(locomotion[stance.Height]), 1f, stance.Height));
        }

        var aim = new JsonArray();
        foreach (var stance in BodyClips.Stances)
        {
            // The same lean picks the clip name and gives the x position, which keeps the clip and
            // its place in the blend in step.
            foreach (var lean in new[] { -1, 0, 1 })
                aim.Add(Child(Clip(BodyClips.AimName(stance, lean)), lean, stance.Height));
        }

        // This blend has one parameter, so its children carry a "threshold" in place of the
        // "position" that Child writes. They follow the order of Stances, and nothing here sorts
        // them.
        var shoot = new JsonArray();
        foreach (var stance in BodyClips.Stances)
            shoot.Add(new JsonObject { ["clip"] = Clip(BodyClips.ShootName(stance)), ["threshold"] = stance.Height });

        // The three arrays built above are each placed once in this tree, because a JsonNode can
        // have one parent and adding it a second time throws. "Shoot" and "Reload" both return to
        // "Aim", whose own transition leads on to "Ready" when "Aiming" is off, so neither needs a
        // separate way back to "Ready".
        var root = new JsonObject
        {
            ["$type"] = "AnimatorController",
            ["parameters"] = new JsonArray(
                Parameter("Height", "Float", 1f),
                Parameter("Direction", "Float", 0f),
                Parameter("DirectionInt", "Int", 0f),
                Parameter("Aiming", "Bool", null),
                Parameter("Speed", "Float", 1f),
                Parameter("Victory", "Trigger", null),
                Parameter("TakeHit", "Trigger", null),
                Parameter("Shoot", "Trigger", null),
                Parameter("Reload", "Trigger", null)),
            ["layers"] = new JsonArray(
                new JsonObject
                {
                    ["name"] = "Base",
                    ["defaultState"] = "Blend Tree",
                    ["states"] = new JsonArray(
                        new JsonObject
                        {
                            ["name"] = "Blend Tree",
                            ["speedParameter"] = "Speed",
                            ["blend"] = new JsonObject { ["parameterX"] = "Direction", ["parameterY"] = "Height", ["children"] = blend },
                        },
                        new JsonObject { ["name"] = "base_pose", ["clip"] = Clip("base_pose") },
                        new JsonObject { ["name"] = "TakeHit", ["clip"] = Clip("take_hit") },
                        new JsonObject { ["name"] = "Victory", ["clip"] = Clip("victory") }),
                    ["transitions"] = new JsonArray(
                        AnyState("TakeHit", 0.05f, "TakeHit"),
                        AnyState("Victory", 0.25f, "Victory", toSelf: false),
                        Transition("TakeHit", "Blend Tree", 0.2f, exitTime: 0.95f),
                        Transition("base_pose", "Blend Tree", 0.2f, null, new JsonObject { ["parameter"] = "DirectionInt", ["mode"] = "NotEqual", ["value"] = 0 })),
                },
                new JsonObject
                {
                    ["name"] = "UpperBody",
                    ["weight"] = 0,
                    ["blending"] = "Override",
                    ["mask"] = new JsonArray("Hips/Spine"),
                    ["defaultState"] = "Ready",
                    ["states"] = new JsonArray(
                        new JsonObject { ["name"] = "Ready" },
                        new JsonObject
                        {
                            ["name"] = "Aim",
                            ["blend"] = new JsonObject { ["parameterX"] = "Direction", ["parameterY"] = "Height", ["children"] = aim },
                        },
                        new JsonObject
                        {
                            ["name"] = "Shoot",
                            ["blend"] = new JsonObject { ["parameter"] = "Height", ["children"] = shoot },
                        },
                        new JsonObject { ["name"] = "Reload", ["clip"] = Clip("reload") }),
                    ["transitions"] = new JsonArray(
                        AnyState("Shoot", 0.02f, "Shoot"),
                        AnyState("Reload", 0.2f, "Reload", toSelf: false),
                        Transition("Ready", "Aim", 0.25f, null, new JsonObject { ["parameter"] = "Aiming", ["mode"] = "If" }),
                        Transition("Aim", "Ready", 0.3f, null, new JsonObject { ["parameter"] = "Aiming", ["mode"] = "IfNot" }),
                        Transition("Shoot", "Aim", 0.1f, exitTime: 0.95f),
                        Transition("Reload", "Aim", 0.25f, exitTime: 0.95f)),
                }),
        };
        // JsonObject keeps the order in which members were added, so the text is the same on each
        // run and "$type" comes first.
        return root.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    /// <summary>The scope rig: "Idle"; "Reload" (played when the rig is enabled) back to idle; "Victory" on its trigger.</summary>
    public static string RifleRig()
    {
        // The namespace is spelled out because plain RifleRig would mean this method, not the
        // class that holds ClipFolder.
        string Clip(string name) => $"{CharacterGen.RifleRig.ClipFolder}/{name}";
        // No transition leads into "Reload", so it has to be entered by naming the state directly.
        // Once there, it leaves for "Idle" at exit time 1, the end of the clip.
        var root = new JsonObject
        {
            ["$type"] = "AnimatorController",
            ["parameters"] = new JsonArray(Parameter("Victory", "Trigger", null)),
            ["layers"] = new JsonArray(new JsonObject
            {
                ["name"] = "Base",
                ["defaultState"] = "Idle",
                ["states"] = new JsonArray(
                    new JsonObject { ["name"] = "Idle", ["clip"] = Clip("rifle_idle") },
                    new JsonObject { ["name"] = "Reload", ["clip"] = Clip("rifle_reload") },
                    new JsonObject { ["name"] = "Victory", ["clip"] = Clip("rifle_victory") }),
                ["transitions"] = new JsonArray(
                    AnyState("Victory", 0.1f, "Victory", toSelf: false),
                    Transition("Reload", "Idle", 0.15f, exitTime: 1f)),
            }),
        };
        return root.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    /// <summary>
    /// The shop's preview character: "Idle" (the soldier's standing idle) by default; each gesture a state named as
    /// the trigger that starts it from any state, going back to "Idle" so that the fade ends as its clip does.
    /// </summary>
    public static string ShopPreview(IReadOnlyList<(string Trigger, ClipData Clip)> gestures)
    {
        const float fadeIn = 0.2f;
        // In the same unit as the clip's Length, by which it is divided below to give a fraction
        // of the clip.
        const float fadeOut = 0.25f;
        var parameters = new JsonArray();
        // DefaultIdleClip is used as a full clip path, while the gesture clips below get
        // PreviewClips.Folder put in front.
        var states = new JsonArray(new JsonObject { ["name"] = "Idle", ["clip"] = PreviewClips.DefaultIdleClip });
        var transitions = new JsonArray();
        foreach (var (trigger, clip) in gestures)
        {
            // One string serves as parameter, state and condition, so trigger names have to differ
            // from each other and from "Idle".
            parameters.Add(Parameter(trigger, "Trigger", null));
            states.Add(new JsonObject { ["name"] = trigger, ["clip"] = $"{PreviewClips.Folder}/{clip.Name}" });
            transitions.Add(AnyState(trigger, fadeIn, trigger));
        }

        // The exit time is a fraction of the clip, set so that the fade ends with it. For a clip
        // of length 2.5 it is 1 - 0.25 / 2.5 = 0.9: the fade starts at 2.25 and is over at 2.5. A
        // clip must be longer than 0.25, or the result drops to zero or below.
        foreach (var (trigger, clip) in gestures)
            transitions.Add(Transition(trigger, "Idle", fadeOut, exitTime: MathF.Round(1f - fadeOut / clip.Length, 4)));

        var root = new JsonObject
        {
            ["$type"] = "AnimatorController",
            ["parameters"] = parameters,
            ["layers"] = new JsonArray(new JsonObject
            {
                ["name"] = "Base",
                ["defaultState"] = "Idle",
                ["states"] = states,
                ["transitions"] = transitions,
            }),
        };
        return root.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    /// <summary>
    /// Makes a new object on each call, since a node that already sits in one array cannot be added
    /// to another.
    /// </summary>
    private static JsonObject Child(string clip, float x, float y) => new() { ["clip"] = clip, ["position"] = new JsonArray(x, y) };

    /// <summary>
    /// "default" is written for a value other than zero, so "Direction" with 0 and "Aiming" with
    /// null both come out with just a name and a type, while "Speed" gets a default of 1.
    /// </summary>
    private static JsonObject Parameter(string name, string type, float? value)
    {
        var p = new JsonObject { ["name"] = name, ["type"] = type };
        if (value is { } v && v != 0f)
            p["default"] = v;
        return p;
    }

    /// <summary>
    /// Builds on Transition with "*" as the source and the trigger as the single condition.
    /// "canTransitionToSelf" is written when false, as for "Victory"; "TakeHit" and "Shoot" leave
    /// it out.
    /// </summary>
    private static JsonObject AnyState(string to, float duration, string trigger, bool toSelf = true)
    {
        var t = Transition("*", to, duration, null, new JsonObject { ["parameter"] = trigger, ["mode"] = "If" });
        if (!toSelf)
            t["canTransitionToSelf"] = false;
        return t;
    }

    /// <summary>
    /// Leaves out what does not apply: a null exit time or an empty condition list adds no member.
    /// "Shoot" to "Aim" therefore gets "exitTime" and no "conditions", and "Ready" to "Aim" the
    /// reverse. The array takes ownership of the conditions passed in, so callers give new objects
    /// each time.
    /// </summary>
    private static JsonObject Transition(string from, string to, float duration, float? exitTime, params JsonObject[] conditions)
    {
        var t = new JsonObject { ["from"] = from, ["to"] = to, ["duration"] = duration };
        if (exitTime is { } e)
            t["exitTime"] = e;
        if (conditions.Length > 0)
            t["conditions"] = new JsonArray(conditions);
        return t;
    }
}
