using TorqueDash.Engine.Hosting;

namespace TorqueDash.Headless;

/// <summary>Runs one scene on the headless host, applying the script frame by frame and writing a line per frame.</summary>
internal sealed class Runner(HeadlessHost host, List<ScriptCommand> script, long frames, bool quitAtEnd, FrameWriter writer, Func<bool> stopRequested)
{
    private readonly List<string> events = new();
    private readonly List<string> releaseNext = new();

    public void Run()
    {
        int next = 0;
        for (long frame = 1; frame <= frames; frame++)
        {
            events.Clear();
            if (stopRequested())
            {
                // a signal: the quit hooks run after the last whole frame, which was already written
                host.Runtime.ApplicationQuit();
                return;
            }

            foreach (var name in releaseNext)
            {
                host.Release(name);
            }

            releaseNext.Clear();

            int first = next;
            while (next < script.Count && script[next].Frame == frame)
            {
                Before(script[next]);
                next++;
            }

            host.Step();

            bool quit = false;
            for (int i = first; i < next; i++)
            {
                quit |= After(script[i]);
                if (quit)
                {
                    break;
                }
            }

            if (!quit && (host.Runtime.QuitRequested || (quitAtEnd && frame == frames)))
            {
                Quit();
                quit = true;
            }

            try
            {
                writer.Write(events);
            }
            catch (IOException e)
            {
                // the output is gone (a full disk, a closed pipe): the run ends as at a signal, progress saved
                if (!quit)
                {
                    host.Runtime.ApplicationQuit();
                }

                throw new OutputException(frame, e.Message);
            }

            if (quit)
            {
                return;
            }
        }
    }

    private void Before(ScriptCommand c)
    {
        switch (c.Action)
        {
            case ScriptAction.Press:
                host.Press(c.Name);
                break;
            case ScriptAction.Release:
                host.Release(c.Name);
                break;
            case ScriptAction.Tap:
                host.Press(c.Name);
                releaseNext.Add(c.Name);
                break;
            case ScriptAction.Axis:
                host.Input.SetAxis(c.Name, c.Axis);
                break;
            case ScriptAction.Set:
                c.Field!.SetValue(null, c.Value);
                break;
        }
    }

    // pause, resume and quit come between frames, as the window's own notifications do; true ends the run
    private bool After(ScriptCommand c)
    {
        switch (c.Action)
        {
            case ScriptAction.Pause:
                events.Add("pause");
                host.Runtime.ApplicationPause(true);
                return false;
            case ScriptAction.Resume:
                events.Add("resume");
                host.Runtime.ApplicationPause(false);
                return false;
            case ScriptAction.Quit:
                Quit();
                return true;
            default:
                return false;
        }
    }

    private void Quit()
    {
        events.Add("quit");
        host.Runtime.ApplicationQuit();
    }
}

/// <summary>The frame lines could not be written; the quit hooks have run.</summary>
internal sealed class OutputException(long frame, string reason) : Exception(
    frame > 0 ? $"frame {frame}: {reason}; the run stopped there and progress was saved" : reason)
{
}
