namespace TorqueDash.Engine;

/// <summary>A key-value store of progress. Keys are case-sensitive; each save is durable when it returns.</summary>
public abstract class SaveStore
{
    /// <summary>True once the key has been saved with a value of a known type.</summary>
    public abstract bool HasKey(string key);

    /// <summary>The integer saved under the key; 0 when it is missing or holds another type.</summary>
    public abstract int LoadInt(string key);

    /// <summary>The boolean saved under the key; false when it is missing or holds another type.</summary>
    public abstract bool LoadBool(string key);

    public abstract void SaveInt(string key, int value);

    public abstract void SaveBool(string key, bool value);

    /// <summary>Whether the key holds an integer (a key of another type counts as missing for an integer load).</summary>
    public abstract bool HasInt(string key);

    /// <summary>Whether the key holds a boolean.</summary>
    public abstract bool HasBool(string key);
}
