using System.Numerics;

namespace Springbell.Game;

/// <summary>A text under its key.</summary>
public struct UString
{
    public string Key;
    public string Value;
    public UString(string key, string value) { Key = key; Value = value; }
}

/// <summary>A 32-bit float under its key.</summary>
public struct UFloat
{
    public string Key;
    public float Value;
    public UFloat(string key, float value) { Key = key; Value = value; }
}

/// <summary>A 32-bit integer under its key.</summary>
public struct UInteger
{
    public string Key;
    public int Value;
    public UInteger(string key, int value) { Key = key; Value = value; }
}

/// <summary>A boolean under its key.</summary>
public struct UBoolean
{
    public string Key;
    public bool Value;
    public UBoolean(string key, bool value) { Key = key; Value = value; }
}

/// <summary>A 2-vector under its key.</summary>
public struct UVector2
{
    public string Key;
    public float ValueX;
    public float ValueY;
    public UVector2(string key, Vector2 value) { Key = key; ValueX = value.X; ValueY = value.Y; }
    public static implicit operator Vector2(UVector2 v) => new(v.ValueX, v.ValueY);
}

/// <summary>A 3-vector under its key.</summary>
public struct UVector3
{
    public string Key;
    public float ValueX;
    public float ValueY;
    public float ValueZ;
    public UVector3(string key, Vector3 value) { Key = key; ValueX = value.X; ValueY = value.Y; ValueZ = value.Z; }
    public static implicit operator Vector3(UVector3 v) => new(v.ValueX, v.ValueY, v.ValueZ);
    /// <summary>Drops z.</summary>
    public static implicit operator Vector2(UVector3 v) => new(v.ValueX, v.ValueY);
}
