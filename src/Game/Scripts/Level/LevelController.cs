/*
 * Starts the level's ambient sound on waking; Init, a separate call, collects both sides' cover
 * transforms and hands the look to the visual manager. Until Init runs, the cover arrays hold
 * whatever was authored.
 */
using System.Numerics;
using Engine.Core;
using Engine.Templates;
using Engine.UI;

namespace Vellox;

/// <summary>The root of a level template: its two sides, bounds, name, picture, look and sound.</summary>
public sealed class LevelController : Component
{
    public LevelSide? PlayerSide;
    public LevelSide? EnemySide;
    public Vector2 ScopeBounds = new(2.8125f, 15f);
    public Vector2 MoveBound = new(-8f, 8f);

    /// <summary>The display name; the scene object's own name is <c>base.Name</c>.</summary>
    public new string Name = "";

    public Sprite? Picture;
    public int RequiredRating;

    [Serialized]
    internal AudioClipExtended? _ambient;

    public LevelVisualConfig? visualConfig;
    public Transform[] EnemyCovers = [];
    public Transform[] Covers = [];

    [Serialized]
    internal bool _inited;

    public bool IsInited => _inited;

    protected override void Awake() => _ambient.Play();

    public void Init()
    {
        // A repeated call keeps the arrays already collected, and so does a level whose serialized
        // flag is already set.
        if (_inited)
            return;
        _inited = true;
        Covers = ChildrenOf(PlayerSide);
        EnemyCovers = ChildrenOf(EnemySide);
        LevelVisualManager.Instance?.Apply(visualConfig);
    }

    /// <summary>
    /// Takes direct children in child order, so three covers fill indices 0 to 2; a missing side or
    /// cover parent gives an empty array, not null.
    /// </summary>
    private static Transform[] ChildrenOf(LevelSide? side)
    {
        if (side?.Covers is not { } covers)
            return [];
        var result = new Transform[covers.ChildCount];
        for (var i = 0; i < result.Length; i++)
            result[i] = covers.GetChild(i);
        return result;
    }
}
