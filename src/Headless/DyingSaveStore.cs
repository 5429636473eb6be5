/*
 * Wraps another save store: reads, batches and tables go straight to the inner store, while
 * SaveInt and SaveBool count each save and kill the process once the count reaches the limit.
 */
using System.Diagnostics;
using TorqueDash.Engine.Services;

namespace TorqueDash.Headless;

/// <summary>For crash tests: passes every call on, and kills the process (no clean-up, like a power cut) right after the given number of saves.</summary>
internal sealed class DyingSaveStore(SaveStore inner, int savesBeforeDeath) : SaveStore
{
    private int saves;

    public override bool HasKey(string key) => inner.HasKey(key);

    public override bool HasInt(string key) => inner.HasInt(key);

    public override bool HasBool(string key) => inner.HasBool(key);

    public override int LoadInt(string key) => inner.LoadInt(key);

    public override bool LoadBool(string key) => inner.LoadBool(key);

    public override SaveTable Table(string name) => inner.Table(name);

    public override void BeginBatch() => inner.BeginBatch();

    public override void EndBatch() => inner.EndBatch();

    public override void SaveInt(string key, int value)
    {
        DieIfDue();
        inner.SaveInt(key, value);
        saves++;
        DieIfDue();
    }

    public override void SaveBool(string key, bool value)
    {
        DieIfDue();
        inner.SaveBool(key, value);
        saves++;
        DieIfDue();
    }

    /// <summary>
    /// Runs before and after each save. With a limit of 2 the second save reaches the inner store,
    /// the count becomes 2 and the process dies; with 0 the first save dies before anything is
    /// written.
    /// </summary>
    private void DieIfDue()
    {
        if (saves >= savesBeforeDeath)
        {
            Process.GetCurrentProcess().Kill();
        }
    }
}
