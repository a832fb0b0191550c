using System.Globalization;
using System.Text;
using Torqueline.Engine.Audio;
using Torqueline.Engine.Storage;
using Torqueline.TestTools;
using Xunit.Abstractions;

namespace Torqueline.WindowTests;

/// <summary>
/// The real game played into a sound server of the test's own, its output recorded and measured:
/// the engine, the horn, the tyres, the settings' volume and mute, the radio and the menu's sounds.
/// </summary>
public class SoundWindowTests
{
    readonly ITestOutputHelper log;

    public SoundWindowTests(ITestOutputHelper log) => this.log = log;

    /// <summary>Plays <paramref name="lines"/> on the runway map (fixed 1/60 s frames) and returns the recording and the mark times in it.</summary>
    (float[] rec, Dictionary<string, double> marks, string output) Play(string scene, Action<string>? seed, Action<string>? after, params string[] lines)
    {
        var dir = Directory.CreateTempSubdirectory("tq-sound-").FullName;
        try
        {
            var data = Path.Combine(dir, "data");
            seed?.Invoke(data);
            var script = Path.Combine(dir, "script.txt");
            File.WriteAllLines(script, lines);
            using var pulse = new PulseServer();
            using var recording = new SoundRecording(pulse);
            var (code, output) = GameProcess.Run(TimeSpan.FromSeconds(240), new Dictionary<string, string> { ["PULSE_SERVER"] = pulse.Address },
                "--data-dir", data, "--scene", scene, "--script", script, "--screenshot", Path.Combine(dir, "unused.png"), "--frames", "100000");
            // The device's last buffers are still on their way.
            Thread.Sleep(400);
            var rec = recording.Stop();
            Assert.True(code == 0, output);
            var marks = SoundRecording.Marks(rec, output);
            after?.Invoke(data);
            return (rec, marks, output);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The first time from <paramref name="from"/> (stepping 0.05 s) before <paramref name="to"/> at which
    /// <paramref name="holds"/>; NaN if none. A heavily loaded machine stalls frames and the marks drift from
    /// the recording by the silence played meanwhile, so a change is looked for after its mark.
    /// </summary>
    static double Find(double from, double to, Func<double, bool> holds)
    {
        for (double t = from; t < to; t += 0.05) if (holds(t)) return t;
        return double.NaN;
    }

    static string F(double v) => v.ToString("0.0", CultureInfo.InvariantCulture);

    // The default car's horn (two trumpets) and the asphalt squeal's two resonances.
    static readonly double[] HornTones = [415, 518];
    static readonly double[] SquealTones = [1050, 1900];

    static double Horn(float[] r, double at) => SoundRecording.ToneOver(r, at, 6, (435, 500), HornTones);
    static double Squeal(float[] r, double at) => SoundRecording.ToneOver(r, at, 40, (1300, 1700), SquealTones);

    [Fact]
    public void A_drive_sounds_its_engine_rising_with_rpm_and_dropping_at_the_shift_its_horn_while_held_and_its_tyres_in_a_slide()
    {
        var (r, m, output) = Play("Drift_Day", null, null,
            // The car loader brings the car 1.2 s (72 frames) into the map.
            "waitscene Drift_Day", "mark map", "wait 75", "mark car",
            "wait 75", "mark horn", "hold H 60", "wait 60", "mark hornoff",
            "wait 60", "mark gas", "hold W 240", "wait 240", "mark lift",
            "hold Space 120", "hold D 120", "wait 120", "mark end",
            "wait 20", "quit");
        var figures = new StringBuilder();
        void Say(string s) { figures.AppendLine(s); log.WriteLine(s); }
        Say(string.Join(", ", m.Select(kv => $"{kv.Key} {F(kv.Value)} s")));

        // The car's sound starts with it and goes on: the map has nothing to play before the car comes.
        double first = m["first sound"];
        Say($"first sound {F(first - m["map"])} s after the map opened, {F(first - m["car"])} s after the car came");
        for (double t = m["car"]; t < m["car"] + 1.0; t += 0.25)
            Say($"level {F(t - m["car"])} s after the car came: {F(SoundRecording.Level(r, t, t + 0.25))} dBFS");
        Assert.True(first < m["car"] + 0.1, figures.ToString());
        for (double t = m["car"]; t < m["car"] + 1.0; t += 0.25)
            Assert.True(SoundRecording.Level(r, t, t + 0.25) > -50, figures.ToString());

        double idleHz = SoundRecording.Pitch(r, m["gas"] - 0.3);
        double idleDb = SoundRecording.SteadyLevel(r, m["gas"] - 0.8, m["gas"] - 0.1);
        Say($"idle: {F(idleHz)} Hz, {F(idleDb)} dBFS");
        var track = new List<double>();
        for (double t = m["gas"] + 0.1; t < m["lift"] - 0.1; t += 0.05) track.Add(SoundRecording.Pitch(r, t));
        Say("throttle, every 0.05 s (Hz): " + string.Join(" ", track.Select(F)));
        Say($"throttle level: {F(SoundRecording.Level(r, m["gas"] + 0.3, m["gas"] + 1.3))} dBFS");
        Assert.True(idleHz is > 30 and < 150, figures.ToString());
        // Revs climb over at least four readings (then may hold at the limiter while the wheels spin
        // and the box waits for road speed), then the first shift pulls them down for two readings
        // (a single low reading at the limiter is the pitch finder slipping an octave).
        bool Climbed(int end) => Enumerable.Range(4, Math.Max(0, end - 3)).Any(j =>
            track[j - 4] < track[j - 3] && track[j - 3] < track[j - 2] && track[j - 2] < track[j - 1]
            && track[j - 1] > 1.05 * track[j - 4]);
        int shift = Enumerable.Range(4, Math.Max(0, track.Count - 5)).FirstOrDefault(i =>
            Math.Max(track[i], track[i + 1]) < 0.92 * track[i - 1] && Climbed(i));
        Assert.True(shift > 0, "no rise and drop in the throttle's pitch\n" + figures);
        shift = track[shift] < 0.92 * track[shift - 1] ? shift : shift + 1;
        double peak = track.Take(shift).Max();
        Say($"first shift: up to {F(peak)} Hz, then {F(track[shift])} Hz");
        Assert.True(peak > 1.4 * idleHz, figures.ToString());
        Assert.True(track[shift] > idleHz, "after the shift the engine pulls in the next gear, above idle\n" + figures);

        // The horn from when it is heard: on for the second it is held, then gone.
        double hornOn = Find(m["horn"], m["hornoff"] + 1.5, t => Horn(r, t) > 15);
        Assert.False(double.IsNaN(hornOn), "no horn\n" + figures);
        double hornOff = Find(hornOn + 0.5, m["gas"], t => Horn(r, t) < 6);
        Assert.False(double.IsNaN(hornOff), "the horn did not stop\n" + figures);
        var horn = new[] { ("idle before", m["horn"] - 0.5), ("held", hornOn + 0.05), ("held late", hornOn + 0.6), ("released", hornOff + 0.3) }
            .Select(p => (p.Item1, db: Horn(r, p.Item2))).ToArray();
        foreach (var (name, db) in horn) Say($"horn {name}: {F(db)} dB over its surroundings");
        Say($"horn heard for {F(hornOff - hornOn)} s, held for {F(m["hornoff"] - m["horn"])} s of the mix");
        Assert.True(horn[0].db < 6 && horn[3].db < 6, figures.ToString());
        Assert.True(horn[1].db > 15 && horn[2].db > 15, figures.ToString());
        // As long as it was held: 60 frames, however long the machine took to play them.
        Assert.InRange(hornOff - hornOn, m["hornoff"] - m["horn"] - 0.5, m["hornoff"] - m["horn"] + 0.5);

        // The tyres from when they are heard in the slide, and still a second later.
        double slide = Find(m["lift"], m["end"] + 1.0, t => Squeal(r, t) > 8);
        Assert.False(double.IsNaN(slide), "no tyre squeal in the slide\n" + figures);
        var squeal = new[] { ("throttle", m["gas"] + 1.0), ("slide", slide), ("slide a second on", slide + 1.0) }
            .Select(p => (p.Item1, db: Squeal(r, p.Item2))).ToArray();
        foreach (var (name, db) in squeal) Say($"squeal {name}: {F(db)} dB over its surroundings");
        Assert.True(squeal[0].db < 3, figures.ToString());
        Assert.True(squeal[2].db > 6, figures.ToString());

        var keep = Environment.GetEnvironmentVariable("TQ_KEEP_SOUND");
        // A listenable copy for the docs: from just before the horn to the end of the slide, at most 20 s.
        if (!string.IsNullOrEmpty(keep)) SoundRecording.SaveWav(r, keep, m["horn"] - 0.5, Math.Min(m["end"] + 0.3, m["horn"] + 19.5));
    }

    // The pause menu's Settings, the master volume knob dragged to its middle, the mute switch and Close, in window pixels at 1280×720.
    const string Settings = "click 196 351", MasterHalf = "drag 1205 273 1045 273 10", Mute = "click 1178 556", Close = "click 1114 78";

    [Fact]
    public void The_settings_master_volume_at_50_lowers_the_output_by_about_14_dB_and_mute_silences_it()
    {
        float stored = -1;
        void Read(string data)
        {
            using var store = SqlitePreferenceStore.Open(data);
            stored = store.GetFloat("MasterSoundVolume", -1f);
        }
        var (r, m, _) = Play("Drift_Day", null, Read,
            "waitscene Drift_Day", "wait 150", "key Escape", "wait 30", "mark full",
            "wait 90", Settings, "wait 20", MasterHalf, "wait 5", Close, "wait 30", "mark half",
            "wait 90", Settings, "wait 20", Mute, "wait 5", Close, "wait 30", "mark muted",
            "wait 90", "mark end", "quit");
        double full = SoundRecording.SteadyLevel(r, m["full"] + 0.1, m["full"] + 1.0);
        // Each change from when it is heard (see Find).
        double halfAt = Find(m["half"], m["muted"] + 1.5, t => SoundRecording.Level(r, t, t + 0.25) < full - 8);
        double mutedAt = Find(m["muted"], m["end"] + 1.5, t => SoundRecording.Level(r, t, t + 0.25) < full - 60);
        Assert.False(double.IsNaN(halfAt) || double.IsNaN(mutedAt), $"no change heard: half {F(halfAt)}, muted {F(mutedAt)} s ({string.Join(", ", m.Select(kv => $"{kv.Key} {F(kv.Value)}"))})");
        double half = SoundRecording.SteadyLevel(r, halfAt + 0.3, Math.Min(halfAt + 1.1, mutedAt));
        double muted = SoundRecording.Level(r, mutedAt, mutedAt + 1.0);
        double expected = 20 * Math.Log(stored / 100.0);
        string figures = $"stored master volume {F(stored)} (mixer {F(expected)} dB); idle at master 100: {F(full)} dBFS, at 50: {F(half)} dBFS ({F(half - full)} dB), muted: {F(muted)} dBFS";
        log.WriteLine(figures);
        Assert.True(full > -45, figures);
        Assert.InRange(stored, 45f, 55f);
        // The mixer maps the setting with 20·ln(volume / 100): 50 gives −13.86 dB.
        Assert.True(Math.Abs(half - full - expected) < 1.5, figures);
        Assert.True(muted < full - 60, figures);
    }

    static double Tones(float[] r, double at, double[] tones, (double, double) between) => SoundRecording.ToneOver(r, at, 12, between, tones);

    [Fact]
    public void The_menu_clicks_and_a_purchase_in_the_showroom_rings()
    {
        static void Rich(string data)
        {
            using var store = SqlitePreferenceStore.Open(data);
            store.SetInt("FirstOpen", 1);
            store.SetString("PlayerName", "Listener");
            store.SetInt("Money", 100_000_000);
        }
        int money = -1;
        void Spent(string data)
        {
            using var store = SqlitePreferenceStore.Open(data);
            money = store.GetInt("Money", -1);
        }
        var (r, m, _) = Play("MainManu", Rich, Spent,
            "waitscene MainManu", "wait 60", "mark quiet", "wait 30",
            // Missions (a page with nothing else to sound), then back.
            "mark click", "key J", "wait 40", "key Escape", "wait 30",
            // The showroom's next car; its engine revs up and settles to idle.
            "key S", "wait 40", "key Right", "wait 200",
            "mark buy", "key M", "wait 60", "mark end", "quit");
        Assert.True(money is > 0 and < 100_000_000, $"the showroom's car was bought: money {money}");
        double quiet = SoundRecording.Level(r, m["quiet"], m["click"]);
        // The page is silent, so the click is the first sound after its mark.
        double clickAt = Find(m["click"], m["click"] + 1.5, t => SoundRecording.Level(r, t, t + 0.05) > -60);
        Assert.False(double.IsNaN(clickAt), "no click");
        double click = Tones(r, clickAt - 0.03, [SoundBank.ClickHz], (1500, 1800));
        double clickLevel = SoundRecording.Level(r, clickAt - 0.03, clickAt + 0.07);
        double idle = Tones(r, m["buy"] - 0.3, SoundBank.PurchaseHz.Select(f => (double)f).ToArray(), (1450, 1700));
        double[] rings = SoundBank.PurchaseHz.Select(f => (double)f).ToArray();
        double boughtAt = Find(m["buy"], m["end"] + 1.5, t => Tones(r, t, rings, (1450, 1700)) > 15);
        double bought = double.IsNaN(boughtAt) ? double.NaN : Tones(r, boughtAt, rings, (1450, 1700));
        string figures = $"main page {F(quiet)} dBFS; click {F(clickLevel)} dBFS, its tone {F(click)} dB over its surroundings; "
            + $"purchase tones {F(idle)} dB before, {F(bought)} dB after buying (heard {F(boughtAt - m["buy"])} s after its mark)";
        log.WriteLine(figures);
        Assert.True(quiet < -80, figures);
        Assert.True(clickLevel > -45 && click > 15, figures);
        Assert.True(idle < 6 && bought > 15, figures);
    }

    [Fact]
    public void The_own_car_sounds_alike_from_every_view_the_radio_plays_music_while_shown_and_a_level_up_sounds_its_jingle()
    {
        var (r, m, _) = Play("Drift_Day", null, null,
            "waitscene Drift_Day", "wait 150", "mark idle", "wait 60",
            // Two other views (the camera button): the own car is heard alike from each.
            "key V", "wait 20", "mark view1", "wait 40", "key V", "wait 20", "mark view2", "wait 40",
            "mark radio", "key R", "wait 150", "mark hidden", "key R", "wait 60",
            "mark level", "hold LeftControl 5", "key L", "wait 90", "mark end", "quit");
        double idle = SoundRecording.SteadyLevel(r, m["idle"], m["idle"] + 0.9);
        double[] views = [SoundRecording.SteadyLevel(r, m["view1"], m["view1"] + 0.6), SoundRecording.SteadyLevel(r, m["view2"], m["view2"] + 0.6)];
        log.WriteLine($"idle from the chase view {F(idle)} dBFS, from the next two views {F(views[0])} and {F(views[1])} dBFS");
        Assert.All(views, v => Assert.InRange(v, idle - 1, idle + 1));
        double[] notes = SoundBank.LevelUpHz.Select(f => (double)f).ToArray();
        double on = Find(m["radio"], m["hidden"] + 1.5, t => SoundRecording.Level(r, t, t + 0.25) > idle + 3);
        double off = Find(Math.Max(on + 0.5, m["hidden"]), m["level"] + 1.5, t => Math.Abs(SoundRecording.SteadyLevel(r, t, t + 0.25) - idle) < 1.5);
        double ring = Find(off + 0.3, m["end"] + 1.5, t => Tones(r, t, notes[..2], (560, 620)) > 12);
        log.WriteLine(string.Join(", ", m.Select(kv => $"{kv.Key} {F(kv.Value)}")) + $"; heard: music {F(on)}, quiet {F(off)}, jingle {F(ring)}");
        Assert.False(double.IsNaN(on), "no music after the radio was shown");
        Assert.False(double.IsNaN(off), "the music did not stop when the radio was hidden");
        Assert.False(double.IsNaN(ring), "no level-up jingle");
        double radio = SoundRecording.Level(r, on + 0.25, on + 1.5);
        double hidden = SoundRecording.SteadyLevel(r, off, off + 0.3);
        double before = Tones(r, off, notes[..2], (560, 620));
        double jingle = Enumerable.Range(0, 10).Max(i => Tones(r, ring + i * 0.05, notes[..2], (560, 620)));
        string figures = $"idle {F(idle)} dBFS, radio shown {F(radio)} dBFS, hidden {F(hidden)} dBFS; level-up notes {F(before)} dB before, {F(jingle)} dB after";
        log.WriteLine(figures);
        Assert.True(radio > idle + 3, figures);
        Assert.True(Math.Abs(hidden - idle) < 1.5, figures);
        Assert.True(before < 6 && jingle > 12, figures);
    }
}
