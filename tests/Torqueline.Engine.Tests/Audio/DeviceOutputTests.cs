/*
 * Checks that an AudioService with a device mixes as much as the device asks for. The fake device
 * asks through Pending: while it is above zero NeedsData is true, and each Submit lowers it by
 * one. The test puts the service into the World before creating the source, then steps the Host
 * and counts the samples received.
 */
using Torqueline.Engine.Audio;
using Torqueline.Engine.Core;

namespace Torqueline.Engine.Tests.Audio;

public class DeviceOutputTests : EngineTest
{
    /// <summary>A device that consumes a fixed number of buffers per frame and keeps what it was sent.</summary>
    sealed class FakeOutput : IAudioOutput
    {
        readonly float[] buffer = new float[1024];
        public int Pending;
        public readonly List<float> Played = new();
        public bool Disposed;
        public bool NeedsData => Pending > 0;
        public Span<float> Buffer => buffer;
        /// <summary>
        /// Lowering Pending is what ends a fill loop that runs while NeedsData is true. AddRange
        /// copies the samples, so reusing the same buffer does not alter what was kept.
        /// </summary>
        public void Submit() { Pending--; Played.AddRange(buffer); }
        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void With_a_device_the_mix_fills_exactly_the_buffers_it_consumed()
    {
        var warnings = 0;
        void Sink(Log.Level l, string m) { if (l == Log.Level.Warning) warnings++; }
        Log.AddSink(Sink);
        var device = new FakeOutput();
        AudioService audio;
        // Listens during construction alone, where a service with a device must not raise a
        // warning.
        try { audio = new AudioService(device); }
        finally { Log.RemoveSink(Sink); }
        Assert.Equal(0, warnings);
        World.Services.Set(audio);
        Assert.True(audio.HasDevice);

        var src = new GameObject("s").AddComponent<AudioSource>();
        src.Clip = new AudioClip("dc", Enumerable.Repeat(0.25f, 22050).ToArray(), 22050);
        src.Loop = true;
        src.Play();
        device.Pending = 2;
        Host.Step();
        // Two free buffers of 1024 samples each make 2048, whatever the length of the frame.
        Assert.Equal(2048, device.Played.Count);
        Assert.All(device.Played.Skip(1), v => Assert.Equal(0.25f, v, 4));
        Host.Step(); // nothing consumed: nothing mixed
        Assert.Equal(2048, device.Played.Count);

        // Closing the host must reach the device through the service. The base class disposes the
        // host again after the test, so a second call has to be harmless.
        Host.Dispose();
        Assert.True(device.Disposed);
    }
}
