namespace TorqueDash.Engine.Services;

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

    /// <summary>
    /// The table <paramref name="name"/> of the save file beside progress ("settings", "records", "ghosts"),
    /// made on first use. The same name gives the same table. Names come from code only
    /// (see <see cref="SaveTable.CheckName(string)"/>).
    /// </summary>
    /// <exception cref="ArgumentException">The name is not a table name.</exception>
    public abstract SaveTable Table(string name);

    /// <summary>
    /// Starts one save (the pause and quit hooks): failed writes until <see cref="EndBatch"/> are logged as
    /// one line rather than one per key. Batches do not nest; writes outside one log each failure.
    /// </summary>
    public virtual void BeginBatch()
    {
    }

    /// <summary>Ends the save begun by <see cref="BeginBatch"/> and logs its failures, if any, in one line.</summary>
    public virtual void EndBatch()
    {
    }
}
