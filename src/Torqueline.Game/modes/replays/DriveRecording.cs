using System.IO.Compression;
using System.Text;

namespace Torqueline.Game.Modes.Replays;

/// <summary>
/// One visit to a map, from the frame its scene started: every frame's time (the score and the
/// timers run on frame time), the drive model's inputs per fixed step, the pose at a lower rate and
/// what the attempt was driven with. Written compressed; a few kilobytes a minute.
/// </summary>
public sealed class DriveRecording
{
    public const int PoseEvery = 10;
    const uint Magic = 0x52_4C_54_31; // "1TLR"
    const int FormatVersion = 3;

    public string BuildVersion = "";
    public int SceneIndex;
    public string MapName = "";
    public string Mode = "";
    public int Level;
    public int Stage;
    public string Car = "";
    public int EngineState;
    public int[] Upgrades = Array.Empty<int>();
    /// <summary>The score the attempt ended with, as claimed by the machine that drove it.</summary>
    public int ClaimedScore;
    /// <summary>The step the scored attempt started on (the last restart or the end of the start hold).</summary>
    public int AttemptStartStep;
    /// <summary>The step the finish line was crossed on, or -1.</summary>
    public int FinishStep = -1;
    public DateTime RecordedUtc;
    /// <summary>Seeds the map's chance (where the gift lies), so a re-drive meets the same map.</summary>
    public int Seed;
    /// <summary>The game clocks when the map's scene started (elapsed, stepped, unstepped remainder).</summary>
    public (double Elapsed, double FixedElapsed, double Remainder) Clocks;

    /// <summary>The result an online event sent to the room's master (points or a time), empty offline.</summary>
    public string ClaimedResult = "";
    /// <summary>The level the finish line was crossed on (an online room moves from level to level), or -1.</summary>
    public int FinishLevel = -1;
    /// <summary>What the room told an online event, so a re-drive needs no room.</summary>
    public RoomTape Room = new();
    /// <summary>Where the car was made: an online car starts beside the others, not on the map's spawn.</summary>
    public System.Numerics.Vector3 SpawnPosition;
    public System.Numerics.Quaternion SpawnRotation = System.Numerics.Quaternion.Identity;

    public readonly List<float> Frames = new();
    public readonly List<DriveInputs> Steps = new();
    public readonly List<RecordedPose> Poses = new();
    public readonly List<ComboBreak> Breaks = new();

    public float Seconds => Steps.Count * 0.02f;

    /// <summary>The attempt's key in the best-attempt store: map, mode, stage and level.</summary>
    public string LevelKey => $"{SceneIndex}-{Mode}-{Stage}-{Level}";

    public byte[] ToBytes()
    {
        using var ms = new MemoryStream();
        Write(ms);
        return ms.ToArray();
    }

    public void Write(Stream stream)
    {
        var head = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        head.Write(Magic);
        head.Write(FormatVersion);
        head.Flush();
        using var z = new BrotliStream(stream, CompressionLevel.SmallestSize, leaveOpen: true);
        using var w = new BinaryWriter(z, Encoding.UTF8);
        w.Write(BuildVersion); w.Write(SceneIndex); w.Write(MapName); w.Write(Mode);
        w.Write(Level); w.Write(Stage); w.Write(Car); w.Write(EngineState);
        w.Write(Upgrades.Length);
        foreach (var u in Upgrades) w.Write(u);
        w.Write(ClaimedScore); w.Write(AttemptStartStep); w.Write(FinishStep); w.Write(RecordedUtc.Ticks); w.Write(Seed);
        w.Write(Clocks.Elapsed); w.Write(Clocks.FixedElapsed); w.Write(Clocks.Remainder);

        // Frame times: most frames repeat the previous one's bits, so a run of equal times is one entry.
        WriteVar(w, Frames.Count);
        for (int i = 0; i < Frames.Count;)
        {
            int run = 1;
            while (i + run < Frames.Count && BitConverter.SingleToInt32Bits(Frames[i + run]) == BitConverter.SingleToInt32Bits(Frames[i])) run++;
            WriteVar(w, run);
            w.Write(Frames[i]);
            i += run;
        }
        // Inputs: held controls repeat for many steps.
        WriteVar(w, Steps.Count);
        for (int i = 0; i < Steps.Count;)
        {
            int run = 1;
            while (i + run < Steps.Count && Steps[i + run] == Steps[i]) run++;
            WriteVar(w, run);
            var s = Steps[i];
            w.Write(s.Steer); w.Write(s.Gas); w.Write(s.Brake);
            w.Write((byte)((s.HandBrake ? 1 : 0) | (s.GearUp ? 2 : 0) | (s.GearDown ? 4 : 0)));
            w.Write(s.Selector); w.Write(s.Engine);
            i += run;
        }
        // Poses as differences from the previous one.
        WriteVar(w, Poses.Count);
        RecordedPose prev = default;
        foreach (var p in Poses)
        {
            WriteSigned(w, p.X - prev.X); WriteSigned(w, p.Y - prev.Y); WriteSigned(w, p.Z - prev.Z);
            WriteSigned(w, p.Qx - prev.Qx); WriteSigned(w, p.Qy - prev.Qy); WriteSigned(w, p.Qz - prev.Qz); WriteSigned(w, p.Qw - prev.Qw);
            WriteSigned(w, p.SpeedKmh10 - prev.SpeedKmh10);
            w.Write(p.DriftAngle); w.Write(p.Multiplier10);
            prev = p;
        }
        WriteVar(w, Breaks.Count);
        foreach (var b in Breaks)
        {
            WriteVar(w, b.Step); w.Write((byte)b.Reason); w.Write(b.Banked);
        }
        w.Write(ClaimedResult); w.Write(FinishLevel);
        w.Write(SpawnPosition.X); w.Write(SpawnPosition.Y); w.Write(SpawnPosition.Z);
        w.Write(SpawnRotation.X); w.Write(SpawnRotation.Y); w.Write(SpawnRotation.Z); w.Write(SpawnRotation.W);
        Room.Write(w);
    }

    /// <summary>Reads a recording; a file that is not one, or is cut short, throws <see cref="InvalidDataException"/>.</summary>
    public static DriveRecording Read(Stream stream)
    {
        try
        {
            var head = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
            if (head.ReadUInt32() != Magic) throw new InvalidDataException("not a recording");
            int version = head.ReadInt32();
            if (version is not (2 or FormatVersion)) throw new InvalidDataException($"recording format {version}, this build reads {FormatVersion}");
            using var z = new BrotliStream(stream, CompressionMode.Decompress, leaveOpen: true);
            using var r = new BinaryReader(z, Encoding.UTF8);
            var d = new DriveRecording
            {
                BuildVersion = r.ReadString(), SceneIndex = r.ReadInt32(), MapName = r.ReadString(), Mode = r.ReadString(),
                Level = r.ReadInt32(), Stage = r.ReadInt32(), Car = r.ReadString(), EngineState = r.ReadInt32(),
            };
            int n = Count(r.ReadInt32(), 64);
            d.Upgrades = new int[n];
            for (int i = 0; i < n; i++) d.Upgrades[i] = r.ReadInt32();
            d.ClaimedScore = r.ReadInt32(); d.AttemptStartStep = r.ReadInt32(); d.FinishStep = r.ReadInt32();
            d.RecordedUtc = new DateTime(Math.Clamp(r.ReadInt64(), DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), DateTimeKind.Utc);
            d.Seed = r.ReadInt32();
            d.Clocks = (r.ReadDouble(), r.ReadDouble(), r.ReadDouble());

            int frames = Count(ReadVar(r), MaxEntries);
            while (d.Frames.Count < frames)
            {
                int run = Count(ReadVar(r), frames - d.Frames.Count);
                float t = r.ReadSingle();
                for (int i = 0; i < run; i++) d.Frames.Add(t);
            }
            int steps = Count(ReadVar(r), MaxEntries);
            while (d.Steps.Count < steps)
            {
                int run = Count(ReadVar(r), steps - d.Steps.Count);
                float steer = r.ReadSingle(), gas = r.ReadSingle(), brake = r.ReadSingle();
                byte flags = r.ReadByte();
                var s = new DriveInputs(steer, gas, brake, (flags & 1) != 0, (flags & 2) != 0, (flags & 4) != 0, r.ReadByte(), r.ReadByte());
                for (int i = 0; i < run; i++) d.Steps.Add(s);
            }
            int poses = Count(ReadVar(r), MaxEntries);
            RecordedPose prev = default;
            for (int i = 0; i < poses; i++)
            {
                var p = new RecordedPose(prev.X + ReadSigned(r), prev.Y + ReadSigned(r), prev.Z + ReadSigned(r),
                    (short)(prev.Qx + ReadSigned(r)), (short)(prev.Qy + ReadSigned(r)), (short)(prev.Qz + ReadSigned(r)), (short)(prev.Qw + ReadSigned(r)),
                    (short)(prev.SpeedKmh10 + ReadSigned(r)), r.ReadByte(), r.ReadByte());
                d.Poses.Add(p);
                prev = p;
            }
            int breaks = Count(ReadVar(r), MaxEntries);
            for (int i = 0; i < breaks; i++) d.Breaks.Add(new ComboBreak(ReadVar(r), (ComboBreakReason)r.ReadByte(), r.ReadBoolean()));
            // Format 2 had no online result and no room tape.
            if (version >= 3)
            {
                d.ClaimedResult = r.ReadString();
                if (d.ClaimedResult.Length > 64) throw new InvalidDataException("claimed result too long");
                d.FinishLevel = r.ReadInt32();
                d.SpawnPosition = new System.Numerics.Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                d.SpawnRotation = new System.Numerics.Quaternion(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                d.Room = RoomTape.Read(r);
            }
            return d;
        }
        catch (EndOfStreamException e) { throw new InvalidDataException("recording cut short", e); }
        catch (FormatException e) { throw new InvalidDataException("recording damaged", e); }
        catch (IOException e) { throw new InvalidDataException("recording unreadable", e); }
    }

    public static DriveRecording FromBytes(byte[] bytes) => Read(new MemoryStream(bytes, writable: false));

    public static DriveRecording Load(string path)
    {
        using var f = File.OpenRead(path);
        return Read(f);
    }

    public void Save(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        string tmp = path + ".tmp";
        using (var f = File.Create(tmp)) Write(f);
        File.Move(tmp, path, overwrite: true);
    }

    // Six hours of steps; a count past it is a damaged or hostile file.
    const int MaxEntries = 6 * 3600 * 60;

    static int Count(int n, int max) => n < 0 || n > max ? throw new InvalidDataException($"count {n} out of range") : n;

    static void WriteVar(BinaryWriter w, int v) => w.Write7BitEncodedInt(v);
    static int ReadVar(BinaryReader r) => r.Read7BitEncodedInt();
    static void WriteSigned(BinaryWriter w, int v) => w.Write7BitEncodedInt((v << 1) ^ (v >> 31));
    static int ReadSigned(BinaryReader r)
    {
        uint u = (uint)r.Read7BitEncodedInt();
        return (int)(u >> 1) ^ -(int)(u & 1);
    }
}
