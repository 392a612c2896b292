using System.Diagnostics;
using System.Globalization;
using Skidspot.Engine.Core;
using Skidspot.Engine.Services;
using Xunit.Abstractions;

namespace Skidspot.Engine.Tests.Services;

/// <summary>
/// Kills a child process that writes preferences in a burst, at random moments, many times over, and
/// checks that the store always reads back whole and keeps every write the child saw return.
/// </summary>
public sealed class PreferenceCrashTests : IDisposable
{
    // Key names and text form of the burst (tools/Skidspot.Tools/PrefsBurstCommand.cs).
    private const string CounterKey = "burst.counter";
    private const string TextKey = "burst.text";
    private const string HalfKey = "burst.half";
    private const int Kills = 30;

    private readonly GameRuntime _runtime = new();
    private readonly TempFolder _folder = new();
    private readonly ITestOutputHelper _output;

    public PreferenceCrashTests(ITestOutputHelper output)
    {
        _output = output;
    }

    public void Dispose()
    {
        _runtime.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void A_burst_killed_at_random_moments_always_leaves_a_whole_store_with_every_acknowledged_write()
    {
        string tool = Path.Combine(RepoPaths.Root, "tools", "Skidspot.Tools", "bin", RepoPaths.Configuration, "net10.0", "Skidspot.Tools.dll");
        Assert.True(File.Exists(tool), $"The tool is built with the tests; not found: {tool}");
        string path = _folder.File("prefs.json");
        var random = new Random(20261223);
        int midBurst = 0, beforeBurst = 0, afterBurst = 0;
        int stored = 0;

        for (int kill = 0; kill < Kills; kill++)
        {
            var run = BurstRun.Start(tool, path);
            // Every fifth kill lands at a moment counted from process start, often while the runtime
            // starts; the others wait for the burst to begin first, so a slow, loaded machine still
            // puts most kills inside it.
            if (kill % 5 != 0)
            {
                var wait = Stopwatch.StartNew();
                while (!run.Ready && !run.Done && wait.ElapsedMilliseconds < 20_000) Thread.Sleep(2);
            }
            Thread.Sleep(random.Next(0, kill % 5 == 0 ? 700 : 300));
            bool finished = run.Kill();

            if (run.Done)
                afterBurst++;
            else if (run.Ready)
                midBurst++;
            else
                beforeBurst++;
            Assert.False(finished && !run.Done, $"kill {kill}: the child exited on its own without finishing: {run.Errors}");

            var store = PreferenceStore.Open(path);
            Assert.True(store.QuarantinedPath is null, $"kill {kill}: the store was damaged");
            int counter = store.GetInt(CounterKey);
            // Rounds write counter, then text, then half: a kill between them leaves the later two one round behind.
            string text = store.GetString(TextKey);
            float half = store.GetFloat(HalfKey, -1f);
            if (counter > 0)
            {
                // Before round 1 the store held neither: a kill right after its counter leaves both absent.
                Assert.Contains(text, new[] { Text(counter), counter == 1 ? "" : Text(counter - 1) });
                Assert.Contains(half, new[] { counter * 0.5f, counter == 1 ? -1f : (counter - 1) * 0.5f });
            }
            Assert.True(counter >= run.LastAck, $"kill {kill}: acknowledged round {run.LastAck} but the store holds {counter}");
            Assert.True(counter >= stored, $"kill {kill}: the counter went back from {stored} to {counter}");
            if (run.Ready)
                Assert.Equal(17, store.Entries().Count(e => e.Key.StartsWith("filler.", StringComparison.Ordinal)));
            stored = counter;
        }

        Assert.Empty(Directory.GetFiles(_folder.Path, "*.damaged-*"));
        _output.WriteLine($"{Kills} kills: {midBurst} mid-burst, {beforeBurst} before the burst began, {afterBurst} after it ended; {stored} rounds stored in all; the store read back whole every time.");
        Assert.True(midBurst >= Kills / 2, $"only {midBurst} of {Kills} kills landed inside the burst");
    }

    private static string Text(int round) => "round " + round.ToString(CultureInfo.InvariantCulture);

    private sealed class BurstRun
    {
        private readonly Process _process;
        private readonly object _gate = new();
        private readonly System.Text.StringBuilder _errors = new();
        private int _lastAck;
        private bool _ready;
        private bool _done;

        private BurstRun(Process process)
        {
            _process = process;
        }

        public bool Ready { get { lock (_gate) return _ready; } }
        public bool Done { get { lock (_gate) return _done; } }
        public int LastAck { get { lock (_gate) return _lastAck; } }
        public string Errors { get { lock (_gate) return _errors.ToString(); } }

        public static BurstRun Start(string tool, string path)
        {
            var start = new ProcessStartInfo("dotnet")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            start.ArgumentList.Add(tool);
            start.ArgumentList.Add("prefs-burst");
            start.ArgumentList.Add(path);
            start.ArgumentList.Add("--rounds");
            start.ArgumentList.Add("1000000");
            var run = new BurstRun(new Process { StartInfo = start });
            run._process.OutputDataReceived += (_, e) => run.OnLine(e.Data);
            run._process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is not null)
                    lock (run._gate) run._errors.AppendLine(e.Data);
            };
            run._process.Start();
            run._process.BeginOutputReadLine();
            run._process.BeginErrorReadLine();
            return run;
        }

        /// <summary>SIGKILL (on Unix, Kill sends it); true when the child had already exited by itself.</summary>
        public bool Kill()
        {
            bool exited = _process.HasExited;
            if (!exited)
            {
                try
                {
                    _process.Kill(entireProcessTree: true);
                }
                catch (InvalidOperationException)
                {
                    exited = true;
                }
            }
            // Waiting without a timeout also drains the output already written.
            _process.WaitForExit();
            _process.Dispose();
            return exited;
        }

        private void OnLine(string? line)
        {
            if (line is null)
                return;
            lock (_gate)
            {
                if (line.StartsWith("ready ", StringComparison.Ordinal))
                    _ready = true;
                else if (line.StartsWith("ack ", StringComparison.Ordinal))
                    _lastAck = int.Parse(line.AsSpan(4), CultureInfo.InvariantCulture);
                else if (line.StartsWith("done ", StringComparison.Ordinal))
                    _done = true;
            }
        }
    }
}
