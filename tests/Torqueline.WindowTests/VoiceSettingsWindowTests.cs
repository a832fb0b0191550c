/*
 * Runs the game's settings scene by script and checks the voice page's input meter with and
 * without a sound server. Each test hands Run a server address, which reaches the game through
 * PULSE_SERVER; Run returns the exit code, output and a screenshot. The tests then probe one meter
 * pixel and search the output.
 */
using Torqueline.TestTools;

namespace Torqueline.WindowTests;

public class VoiceSettingsWindowTests
{
    // The settings' Voice Chat button, and a point 40 % along the input meter (−36 dB), in window pixels at 1280×720.
    const string OpenVoicePage = "click 1036 631";
    const int MeterX = 576, MeterY = 512;

    static (int code, string output, GameProcess.Picture shot) Run(string server, params string[] extra)
    {
        var dir = Directory.CreateTempSubdirectory("tl-voice-").FullName;
        try
        {
            string shot = Path.Combine(dir, "voice.png"), script = Path.Combine(dir, "script.txt");
            // Extra steps run before the screenshot, once the page has had 240 waits to settle.
            File.WriteAllLines(script, ["wait 40", OpenVoicePage, "wait 240", "expect Input Level", .. extra, "screenshot " + shot]);
            var (code, output) = GameProcess.Run(TimeSpan.FromSeconds(90), new Dictionary<string, string> { ["PULSE_SERVER"] = server },
                "--data-dir", Path.Combine(dir, "data"), "--scene", "settings", "--script", script);
            // The picture is loaded before the finally block deletes its folder.
            return (code, output, GameProcess.Picture.Load(shot));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The sum is an int, so it cannot wrap: grey (200, 200, 200) fails because 200 is not above
    /// 260.
    /// </summary>
    static bool Green((byte r, byte g, byte b) c) => c.g > 120 && c.g > c.r + 60;

    [Fact]
    public void The_voice_page_meter_moves_with_what_the_microphone_hears()
    {
        using var pulse = new PulseServer();
        // The test server's silent output wakes with one long block (about 2 s) before capture flows.
        var tone = pulse.PlayTone(440, 60, amplitude: 0.3f);
        var (code, output, shot) = Run(pulse.Address);
        Assert.True(code == 0, output);
        // Amplitude 0.3 peaks near −10 dB, well past the −36 dB probe point.
        Assert.True(Green(shot.At(MeterX, MeterY)), $"the meter shows the tone: {shot.At(MeterX, MeterY)}");
        Assert.DoesNotContain("No microphone", output);
    }

    [Fact]
    public void Without_a_sound_server_the_game_runs_says_so_once_and_the_page_reads_no_microphone()
    {
        // The fresh GUID names a socket nobody listens on, whatever sound server the machine runs.
        var (code, output, shot) = Run("unix:" + Path.Combine(Path.GetTempPath(), "no-sound-server-" + Guid.NewGuid().ToString("N")), "expect No microphone");
        Assert.True(code == 0, output);
        // Single fails on zero matches as well as on a repeated message.
        Assert.Single(output.Split('\n'), l => l.Contains("voice chat: no microphone"));
        Assert.False(Green(shot.At(MeterX, MeterY)));
        Assert.Contains("script: sees 'No microphone'", output);
    }
}
