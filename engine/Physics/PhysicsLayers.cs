namespace Gatehold.Engine.Physics;

/// <summary>
/// Up to 32 named physics layers (a scene object's <see cref="SceneObject.Layer"/>) and the
/// matrix of which layers' colliders make contacts with each other. Both are project settings:
/// the game declares them at start-up and the static reset leaves them alone
/// (<see cref="ResetToDefaults"/> puts them back by hand).
/// </summary>
public static class PhysicsLayers
{
    public const int Count = 32;

    private static readonly string[] names = new string[Count];
    // bit b of rows[a] set: layers a and b make contacts
    private static readonly uint[] rows = new uint[Count];

    static PhysicsLayers() => ResetToDefaults();

    /// <summary>Only "Default" (layer 0) named, every pair of layers in contact.</summary>
    public static void ResetToDefaults()
    {
        for (int i = 0; i < Count; i++)
        {
            names[i] = "";
            rows[i] = uint.MaxValue;
        }
        names[0] = "Default";
    }

    /// <summary>Names a layer. A name may stand for one layer only.</summary>
    public static void Define(int layer, string name)
    {
        CheckLayer(layer);
        ArgumentException.ThrowIfNullOrEmpty(name);
        for (int i = 0; i < Count; i++)
            if (i != layer && names[i] == name)
                throw new ArgumentException($"Physics layer '{name}' is already layer {i}.", nameof(name));
        names[layer] = name;
    }

    /// <summary>The layer of this name, naming the first free layer after it if there is none yet.</summary>
    public static int Add(string name)
    {
        int existing = NameToLayer(name);
        if (existing >= 0) return existing;
        for (int i = 1; i < Count; i++)
        {
            if (names[i].Length != 0) continue;
            Define(i, name);
            return i;
        }
        throw new InvalidOperationException($"No free physics layer for '{name}': all {Count} are named.");
    }

    /// <summary>The layer of a name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++)
            if (names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of a layer; "" for an unnamed or out-of-range layer.</summary>
    public static string LayerToName(int layer) => (uint)layer < Count ? names[layer] : "";

    /// <summary>Whether colliders on these two layers make contacts (symmetric).</summary>
    public static void SetCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            rows[a] |= 1u << b;
            rows[b] |= 1u << a;
        }
        else
        {
            rows[a] &= ~(1u << b);
            rows[b] &= ~(1u << a);
        }
    }

    public static void SetCollision(string a, string b, bool collide) => SetCollision(Require(a), Require(b), collide);

    public static bool GetCollision(int a, int b) => (rows[Clamp(a)] & (1u << Clamp(b))) != 0;

    /// <summary>The layers that make contacts with <paramref name="layer"/>, as a mask.</summary>
    public static int CollisionMask(int layer) => unchecked((int)rows[Clamp(layer)]);

    /// <summary>Out-of-range layers count as layer 0, so a stray value never indexes past the table.</summary>
    internal static int Clamp(int layer) => (uint)layer < Count ? layer : 0;

    internal static int Require(string name)
    {
        int layer = NameToLayer(name);
        if (layer < 0) throw new ArgumentException($"No physics layer named '{name}'.", nameof(name));
        return layer;
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), $"Physics layers are 0..{Count - 1}, not {layer}.");
    }
}

/// <summary>A set of physics layers as bits; converts to and from int.</summary>
public readonly struct LayerMask : IEquatable<LayerMask>
{
    public LayerMask(int value) => Value = value;

    public int Value { get; }

    public const int Everything = ~0;
    public const int Nothing = 0;

    public bool Contains(int layer) => (Value & (1 << PhysicsLayers.Clamp(layer))) != 0;

    /// <summary>
    /// The mask of these named layers. An unknown name throws: a typo would otherwise give a
    /// mask that silently matches nothing.
    /// </summary>
    public static int GetMask(params ReadOnlySpan<string> layerNames)
    {
        int mask = 0;
        foreach (var name in layerNames) mask |= 1 << PhysicsLayers.Require(name);
        return mask;
    }

    public static int NameToLayer(string name) => PhysicsLayers.NameToLayer(name);

    public static string LayerToName(int layer) => PhysicsLayers.LayerToName(layer);

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);

    public bool Equals(LayerMask other) => Value == other.Value;
    public override bool Equals(object? obj) => obj is LayerMask m && Equals(m);
    public override int GetHashCode() => Value;
    public override string ToString() => $"0x{Value:X8}";
}
