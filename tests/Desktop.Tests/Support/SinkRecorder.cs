/*
 * Runs parec on the test sink's monitor and copies its raw output into memory in the background.
 * Stop ends the process, lets the copy finish and converts the bytes to samples, which Rms can
 * then measure over a range.
 */
using System.Diagnostics;

namespace TorqueDash.Desktop.Tests.Support;

/// <summary>Records what the game plays: the monitor of the null sink ./test.sh makes, as mono samples in [-1, 1].</summary>
internal sealed class SinkRecorder : IDisposable
{
    public const int Rate = 44100;

    private readonly Process process;
    private readonly MemoryStream captured = new();
    private readonly Task copy;
    private float[]? samples;

    public SinkRecorder()
    {
        var sink = Environment.GetEnvironmentVariable("TD_TEST_SINK");
        Assert.False(string.IsNullOrEmpty(sink), "TD_TEST_SINK is not set: run ./test.sh");
        var start = new ProcessStartInfo("parec") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in new[] { "-d", sink + ".monitor", "--format=s16le", $"--rate={Rate}", "--channels=1", "--latency-msec=20" })
        {
            start.ArgumentList.Add(a);
        }

        process = Process.Start(start)!;
        copy = process.StandardOutput.BaseStream.CopyToAsync(captured);
    }

    /// <summary>Samples recorded so far (while recording; the stream may hold a byte more).</summary>
    public int Recorded => (int)(captured.Length / 2);

    /// <summary>Stops recording and gives every sample.</summary>
    public float[] Stop()
    {
        // Converted once: later calls, and Dispose, reuse the same array.
        if (samples is null)
        {
            process.Kill();
            process.WaitForExit();
            // Killing parec ends its output and so the copy; the buffer is read only after this
            // wait of at most five seconds.
            copy.Wait(5000);
            var raw = captured.ToArray();
            // Two bytes make a sample; the division drops an odd last byte.
            samples = new float[raw.Length / 2];
            for (int i = 0; i < samples.Length; i++)
            {
                // Dividing by 32768 maps -32768 to -1 and 16384 to 0.5.
                samples[i] = BitConverter.ToInt16(raw, i * 2) / 32768f;
            }
        }

        return samples;
    }

    public static double Rms(float[] s, int from, int to)
    {
        // The range is in samples, clamped to the recording; an empty one gives 0.
        from = Math.Max(0, from);
        to = Math.Min(s.Length, to);
        double sum = 0;
        for (int i = from; i < to; i++)
        {
            sum += s[i] * s[i];
        }

        return to > from ? Math.Sqrt(sum / (to - from)) : 0;
    }

    public void Dispose()
    {
        Stop();
        process.Dispose();
    }
}
