/*
 * Checks the game's sound by listening to it: a mission plays in a window, its output goes to a
 * private PulseAudio sink, parec captures that sink, and the tests assert on the samples. Sink()
 * skips where a display, server or recorder is missing and otherwise hands over a loaded NullSink.
 * HeardMission points PULSE_SINK at it before opening the window, so the sink has to exist first,
 * and the using declarations unload it last. Tests bracket Play calls with StartRecording and
 * StopRecording, then reduce the samples with Rms, Onsets or a peak. PULSE_SINK is shared by the
 * whole process, and xUnit does not run tests of one collection in parallel.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using TwinFronts.Engine;
using TwinFronts.Game;
using TwinFronts.Kits.Combat;
using TwinFronts.RaylibBackend;
using TwinFronts.Testing;

namespace TwinFronts.EndToEnd.Tests;

/// <summary>
/// What a player hears, recorded from a real sound server: PulseAudio with a null sink of the
/// test's own, recorded from its monitor with parec, while the game plays in a real window.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SoundTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Sample frames per second asked of parec; the half-second and tenth-second windows used below
    /// come from it, 22050 and 4410 samples.
    /// </summary>
    private const int Rate = 44100;
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>A null sink of the test's own on the running sound server, and a recording of it.</summary>
    private sealed class NullSink : IDisposable
    {
        /// <summary>
        /// The index pactl printed on loading, kept as text because unload-module takes it back as
        /// an argument.
        /// </summary>
        private readonly string _module;
        /// <summary>
        /// Set while a recording runs; StopRecording puts it back to null, so Dispose finds nothing
        /// to kill after a normal stop.
        /// </summary>
        private Process? _recorder;
        private MemoryStream? _recorded;
        private Task? _copy;

        private NullSink(string name, string module)
        {
            Name = name;
            _module = module;
        }

        public string Name { get; }

        /// <summary>Null, with the reason, where there is no sound server or no PulseAudio tools.</summary>
        public static NullSink? TryLoad(out string reason)
        {
            var name = "twinfronts_test_" + Guid.NewGuid().ToString("N")[..8];
            // On success pactl prints the new module's index, such as 23 and a newline; output
            // that is not an integer counts as a failure, like a null from Run.
            var module = Run("pactl", "load-module", "module-null-sink", $"sink_name={name}");
            if (module == null || !int.TryParse(module.Trim(), out _))
            {
                reason = "no PulseAudio server answers (pactl load-module failed); .ci/run starts one with a null sink";
                return null;
            }
            reason = string.Empty;
            return new NullSink(name, module.Trim());
        }

        public void StartRecording()
        {
            // Headerless 16-bit little-endian stereo, because StopRecording decodes the bytes by
            // fixed offsets.
            var start = new ProcessStartInfo("parec") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "-d", Name + ".monitor", "--raw", "--format=s16le", $"--rate={Rate}", "--channels=2", "--latency-msec=20" })
                start.ArgumentList.Add(a);
            _recorder = Process.Start(start)!;
            // Standard error is redirected, so it has to be drained: a full pipe would block parec
            // and stall the recording.
            _recorder.ErrorDataReceived += (_, _) => { };
            _recorder.BeginErrorReadLine();
            _recorded = new MemoryStream();
            _copy = _recorder.StandardOutput.BaseStream.CopyToAsync(_recorded);
            // The recorder takes a moment to connect; what plays before its first bytes would be missed.
            var clock = Stopwatch.StartNew();
            // Exchanging null for null changes nothing and just reads the field with a full fence.
            // After five seconds without a byte the wait ends without an error.
            while (Interlocked.CompareExchange(ref _recorded, null, null)!.Length == 0 && clock.Elapsed < TimeSpan.FromSeconds(5))
                Thread.Sleep(10);
        }

        /// <summary>Stops the recording and returns its left and right samples, -1 to 1.</summary>
        public (float[] Left, float[] Right) StopRecording()
        {
            // Killing parec closes its output, which ends the copy; waiting for the copy before
            // ToArray keeps the last bytes in the pipe from being lost.
            _recorder!.Kill();
            _recorder.WaitForExit();
            _copy!.Wait(TimeSpan.FromSeconds(5));
            var bytes = _recorded!.ToArray();
            _recorder.Dispose();
            _recorder = null;
            // A frame is four bytes, two for left and then two for right. The division drops a
            // frame the kill cut short: 10 bytes give 2 frames.
            int frames = bytes.Length / 4;
            var left = new float[frames];
            var right = new float[frames];
            for (int i = 0; i < frames; i++)
            {
                // Dividing by 32768 maps -32768 to exactly -1 and 32767 to about 0.99997.
                left[i] = BitConverter.ToInt16(bytes, i * 4) / 32768f;
                right[i] = BitConverter.ToInt16(bytes, i * 4 + 2) / 32768f;
            }
            return (left, right);
        }

        public void Dispose()
        {
            // A recorder is still running here when a test fails between start and stop. It goes
            // before the sink it reads from is unloaded.
            if (_recorder is { HasExited: false })
                _recorder.Kill();
            _recorder?.Dispose();
            Run("pactl", "unload-module", _module);
        }
    }

    /// <summary>
    /// Runs a tool to its end and returns its standard output. Null stands both for a non-zero exit
    /// and for a program that cannot be started, which Process.Start reports as a Win32Exception.
    /// </summary>
    private static string? Run(string program, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args)
                start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    /// <summary>
    /// Root mean square, the loudness of a stretch: samples 0.3 and -0.3 give 0.3, where a plain
    /// mean would give 0. An empty array gives 0 instead of a division by zero.
    /// </summary>
    private static float Rms(float[] samples)
    {
        double sum = 0;
        foreach (var s in samples)
            sum += s * s;
        return samples.Length == 0 ? 0f : (float)Math.Sqrt(sum / samples.Length);
    }

    /// <summary>A mission in a real window whose sound goes to the sink; skips where there is no display or sound.</summary>
    private sealed class HeardMission : IDisposable
    {
        /// <summary>
        /// The value before the test, null if unset, put back on Dispose so that later windows do
        /// not aim at an unloaded sink.
        /// </summary>
        private readonly string? _previousSink;

        public HeardMission(TempFolder data, NullSink sink, string scene, bool autoplay = false)
        {
            _previousSink = Environment.GetEnvironmentVariable("PULSE_SINK");
            // The sound library reads the sink from the C library's environment when the device opens.
            ProcessEnvironment.Set("PULSE_SINK", sink.Name);
            Session = GameSetup.CreateRuntime(new GameOptions { Headless = false, Scene = scene, DataDirectory = data.Path });
            GameSetup.ApplyRunSwitches(Runtime, autoplay);
            Host = new WindowHost(Runtime);
            Host.Open();
            Session.LoadFirstScene();
            for (int i = 0; i < 10; i++)
                Host.TryRunFrame();
        }

        public GameSession Session { get; }

        public WindowHost Host { get; }

        public EngineRuntime Runtime => Session.Runtime;

        /// <summary>
        /// False when the runtime has another audio backend; the tests then skip, as there is no
        /// device sound to record.
        /// </summary>
        public bool Heard => Runtime.Audio.Backend is RaylibAudioBackend;

        /// <summary>Runs frames for that much real time, so the sound device plays on.</summary>
        public void Play(double seconds)
        {
            // Real time sets the length, so the number of frames varies with the machine, and a
            // time scale of zero does not change it.
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < seconds)
                Host.TryRunFrame();
        }

        public void StopMusic() => BackgroundMusic.InstanceIn(Runtime)?.Music?.Stop();

        /// <summary>A soldier's shot from a point <paramref name="side"/> metres to the right of the player's view (negative: left).</summary>
        public void SoldierShot(float side)
        {
            // The view is flattened to the ground and turned a quarter: forward (0, 0, -1) gives
            // right (1, 0, 0), so a side of -6 puts the shooter six metres left at eye height. The
            // aim must not be straight up or down, which would leave no length to normalize.
            var player = Runtime.ActiveScene!.FindComponent<PlayerRig>()!;
            var forward = player.AimDirection;
            var flat = Vector3.Normalize(new Vector3(forward.X, 0, forward.Z));
            var right = new Vector3(-flat.Z, 0, flat.X);
            var shooter = Runtime.ActiveScene!.CreateObject("Shooter");
            shooter.Position = player.EyePosition + right * side;
            // The same call and volume as a soldier's own shot.
            CombatSounds.Play(shooter, CombatKit.Sounds(Runtime).EnemyShot, 0.6f);
        }

        public void Dispose()
        {
            Host.Dispose();
            Session.Dispose();
            ProcessEnvironment.Set("PULSE_SINK", _previousSink);
        }
    }

    /// <summary>
    /// The caller owns the returned sink and must dispose it. The display is checked first, so a
    /// skip for that reason loads no module.
    /// </summary>
    private static NullSink Sink()
    {
        Assert.SkipUnless(WindowHost.DisplayAvailable(), "no display for the window that plays the sound (run the tests under xvfb-run)");
        var sink = NullSink.TryLoad(out var reason);
        Assert.SkipWhen(sink == null, reason);
        Assert.SkipWhen(Run("parec", "--version") == null, "parec is needed to record the sink");
        return sink;
    }

    /// <summary>Peak levels, left and right, of each sound that starts after a quiet stretch in the recording.</summary>
    private static List<(float Left, float Right)> Onsets((float[] Left, float[] Right) recording)
    {
        // Finds the next frame where either channel reaches 0.01, takes the peaks of the half
        // second from there and goes on behind it. A sound shorter than that counts once however
        // its level wavers; one still audible afterwards counts again.
        var (left, right) = recording;
        var found = new List<(float, float)>();
        const int length = Rate / 2;
        for (int i = 0; i < left.Length; i++)
        {
            if (Math.Max(Math.Abs(left[i]), Math.Abs(right[i])) < 0.01f)
                continue;
            int end = Math.Min(left.Length, i + length);
            found.Add((left[i..end].Max(Math.Abs), right[i..end].Max(Math.Abs)));
            i = end;
        }
        return found;
    }

    /// <summary>
    /// Exactly three onsets are expected, so other sounds must stay out: the music is stopped and
    /// game time frozen first. Pauses of 0.8 s outlast the half-second window of Onsets, giving
    /// each shot its own entry. The third shot repeats the first at half volume, so left peaks of
    /// 0.20 and 0.10 would give the wanted 0.5.
    /// </summary>
    [Fact]
    public void A_soldiers_shot_is_louder_on_its_own_side_and_the_effects_volume_scales_it()
    {
        using var sink = Sink();
        using var mission = new HeardMission(_data, sink, "Mission1");
        Assert.SkipUnless(mission.Heard, "the game found no sound device on the server");
        mission.StopMusic();
        mission.Runtime.Time.Scale = 0f;
        mission.Play(0.5);

        sink.StartRecording();
        mission.Play(0.3);
        mission.SoldierShot(-6f);
        mission.Play(0.8);
        mission.SoldierShot(6f);
        mission.Play(0.8);
        Variables.Of(mission.Runtime).VolumeSfx = 0.5f;
        mission.Play(0.1);
        mission.SoldierShot(-6f);
        mission.Play(0.8);
        var shots = Onsets(sink.StopRecording());

        var note = string.Join("; ", shots.Select(s => string.Create(CultureInfo.InvariantCulture, $"L {s.Left:0.0000} R {s.Right:0.0000}")));
        output.WriteLine("shot peaks: " + note);
        Assert.True(shots.Count == 3, "expected three shots in the recording: " + note);
        var (fromLeft, fromRight, half) = (shots[0], shots[1], shots[2]);
        Assert.True(fromLeft.Left > 2f * fromLeft.Right, "a shot from the left is not louder on the left: " + note);
        Assert.True(fromRight.Right > 2f * fromRight.Left, "a shot from the right is not louder on the right: " + note);
        Assert.True(Math.Abs(half.Left / fromLeft.Left - 0.5f) < 0.05f, "the effects volume at 0.5 does not halve the shot: " + note);
    }

    /// <summary>
    /// The first recording shows that music did reach the sink; without it, silence after the mute
    /// would prove nothing.
    /// </summary>
    [Fact]
    public void Mute_gives_silence_while_music_and_shots_play()
    {
        using var sink = Sink();
        using var mission = new HeardMission(_data, sink, "Mission1");
        Assert.SkipUnless(mission.Heard, "the game found no sound device on the server");
        mission.Play(0.5);

        sink.StartRecording();
        mission.Play(0.5);
        var (musicLeft, _) = sink.StopRecording();
        // The settings panel's sound toggle, as the pause menu's panel calls it.
        mission.Runtime.ActiveScene!.FindComponent<SettingsControls>()!.Mute();
        // Gives sound already buffered time to play out, because the second recording must be
        // exactly zero: one sample of 1/32768 would fail it.
        mission.Play(0.3);
        sink.StartRecording();
        mission.SoldierShot(-3f);
        mission.Play(1.0);
        var (left, right) = sink.StopRecording();

        Assert.True(Rms(musicLeft) > 0.001f, $"no music was heard before the mute (RMS {Rms(musicLeft):0.0000})");
        Assert.True(mission.Runtime.Audio.Paused, "the mute toggle did not pause the sound");
        Assert.Equal(0f, left.Concat(right).Max(Math.Abs));
    }

    /// <summary>
    /// The same BackgroundMusic object has to be found after the load, and the recording spans the
    /// load, so a restart that leaves a silent tenth of a second fails too.
    /// </summary>
    [Fact]
    public void The_music_goes_on_without_a_gap_across_a_scene_change()
    {
        using var sink = Sink();
        using var mission = new HeardMission(_data, sink, "Mission1");
        Assert.SkipUnless(mission.Heard, "the game found no sound device on the server");
        var music = BackgroundMusic.InstanceIn(mission.Runtime);
        Assert.NotNull(music);
        mission.Play(0.5);

        sink.StartRecording();
        mission.Play(1.0);
        mission.Runtime.LoadScene(SceneNames.MainMenu);
        mission.Play(1.5);
        var (left, _) = sink.StopRecording();

        Assert.Equal(SceneNames.MainMenu, mission.Runtime.ActiveSceneName);
        Assert.Same(music, BackgroundMusic.InstanceIn(mission.Runtime));
        Assert.True(music.Music!.IsPlaying && music.Music.Loop);
        // Every tenth of a second of the recording holds music, the one around the load included.
        const int window = Rate / 10;
        var quietest = Enumerable.Range(0, left.Length / window).Select(i => Rms(left[(i * window)..((i + 1) * window)])).ToList();
        // The first windows may precede the recorder's stream start.
        Assert.True(quietest.Skip(2).All(level => level > 0.0005f), "a gap in the music: " + string.Join(' ', quietest.Select(l => l.ToString("0.0000", CultureInfo.InvariantCulture))));
    }

    [Fact]
    public void The_heaviest_fight_of_Mission_100_never_reaches_full_scale()
    {
        using var sink = Sink();
        using var mission = new HeardMission(_data, sink, "Mission 100", autoplay: true);
        Assert.SkipUnless(mission.Heard, "the game found no sound device on the server");

        sink.StartRecording();
        mission.Play(15);
        var (left, right) = sink.StopRecording();

        float peak = left.Concat(right).Max(Math.Abs);
        // Catches 32767 on the positive side and both -32767 and -32768 on the negative. The RMS
        // check below keeps a silent recording from passing as free of clipping.
        int full = left.Concat(right).Count(s => Math.Abs(s) >= 32767f / 32768f);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"15 s of Mission 100: peak {peak:0.000}, RMS L {Rms(left):0.000} R {Rms(right):0.000}, {full} samples at full scale"));
        Assert.True(Rms(left) > 0.01f, "the fight was not heard");
        Assert.True(full == 0, $"{full} samples at full scale (peak {peak:0.000})");
        Assert.True(peak <= MixLimiter.Ceiling + 0.01f, $"peak {peak:0.000} above the mix's ceiling");
    }
}
