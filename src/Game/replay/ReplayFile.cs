using System.IO.Compression;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;

namespace SirenCity.Game.Replay;

/// <summary>
/// A recorded run: the game's version, the seed and the settings store the run started from, how it was launched,
/// and every frame from launch (frame time and input). A mission's replay is the run up to that mission's end,
/// with the frames where the mission began and ended, its result and the ambulance's path for the ghost.
/// </summary>
public sealed class ReplayFile
{
    /// <summary>What the first bytes of every replay say.</summary>
    public static readonly byte[] Magic = "SIRENRPL"u8.ToArray();
    /// <summary>The layout of the file; a newer one is refused.</summary>
    public const int FormatVersion = 1;
    /// <summary>Largest replay read, bytes (an hour of play is far less).</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;
    /// <summary>Largest body once unpacked, bytes.</summary>
    public const int MaxBodyBytes = 64 * 1024 * 1024;
    const int MaxText = 4096;
    const int MaxList = 1 << 20;

    public string GameVersion = CurrentVersion;
    public int Seed;
    public bool Autopilot;
    public bool Attract;
    public string? Scene;
    public List<string> Script = new();
    /// <summary>The settings store as it was at launch (the bytes a save writes).</summary>
    public byte[] Prefs = Array.Empty<byte>();
    public int FrameCount;
    /// <summary>Every frame from launch, as <see cref="FrameCodec"/> writes them.</summary>
    public byte[] Frames = Array.Empty<byte>();
    /// <summary>Frames before the call was accepted (played at full speed to reach the mission); 0 for a whole run.</summary>
    public int MissionStartFrame;
    /// <summary>Emergency index 0..13, or -1 for a whole run.</summary>
    public int Emergency = -1;
    public int Ambulance;
    public bool Completed;
    public int SecondsLeft;
    public int Stars;
    /// <summary>The autopilot drove: such a run never counts as the player's.</summary>
    public bool ByAutopilot;
    /// <summary>When it was recorded, "yyyy-MM-dd HH:mm" UTC, from the host's clock.</summary>
    public string RecordedAt = "";
    /// <summary>Game seconds from the call accepted to the scene reached (-1: never reached) and to the mission's end.</summary>
    public float SceneSeconds = -1;
    public float MissionSeconds;
    public List<GhostSample> Track = new();
    /// <summary>Status figures at the last frame, frame times left out.</summary>
    public List<(string Name, string Value)> Figures = new();
    /// <summary>A fingerprint of the game every so many frames, to say where a replay went its own way.</summary>
    public List<(int Frame, ulong Hash)> Checkpoints = new();

    /// <summary>The game's version as the build stamps it.</summary>
    public static string CurrentVersion { get; } =
        typeof(ReplayFile).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    public byte[] ToBytes()
    {
        var body = new MemoryStream();
        using (var deflate = new DeflateStream(body, CompressionLevel.SmallestSize, leaveOpen: true))
        using (var w = new BinaryWriter(deflate, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Seed);
            w.Write(Autopilot);
            w.Write(Attract);
            w.Write(Scene ?? "");
            w.Write(Script.Count);
            foreach (var line in Script) w.Write(line);
            w.Write(Prefs.Length);
            w.Write(Prefs);
            w.Write(FrameCount);
            w.Write(Frames.Length);
            w.Write(Frames);
            w.Write(MissionStartFrame);
            w.Write(Emergency);
            w.Write(Ambulance);
            w.Write(Completed);
            w.Write(SecondsLeft);
            w.Write(Stars);
            w.Write(ByAutopilot);
            w.Write(RecordedAt);
            w.Write(SceneSeconds);
            w.Write(MissionSeconds);
            w.Write(Track.Count);
            foreach (var s in Track)
            {
                w.Write(s.Seconds);
                w.Write(s.X);
                w.Write(s.Y);
                w.Write(s.Z);
                w.Write(s.Yaw);
            }
            w.Write(Figures.Count);
            foreach (var (name, value) in Figures)
            {
                w.Write(name);
                w.Write(value);
            }
            w.Write(Checkpoints.Count);
            foreach (var (frame, hash) in Checkpoints)
            {
                w.Write(frame);
                w.Write(hash);
            }
        }
        byte[] packed = body.ToArray();
        var file = new MemoryStream();
        using (var w = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write((ushort)FormatVersion);
            w.Write(GameVersion);
            w.Write(packed.Length);
            w.Write(SHA256.HashData(packed));
            w.Write(packed);
        }
        return file.ToArray();
    }

    /// <summary>
    /// Reads a replay, refusing anything else: another game's file, a newer layout, another version of this game, a
    /// file cut short or changed since it was written. The exception's message says which, in one line.
    /// </summary>
    public static ReplayFile Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > MaxFileBytes) throw new ReplayFormatException($"it is larger than {MaxFileBytes / (1024 * 1024)} MB, so it is no replay of this game");
        if (bytes.Length < Magic.Length || !bytes[..Magic.Length].SequenceEqual(Magic)) throw new ReplayFormatException("it is not a Siren City replay");
        var r = new SpanReader(bytes, Magic.Length, "the file is cut short");
        int format = r.UShort();
        if (format > FormatVersion) throw new ReplayFormatException($"it was written by a newer version of the game (replay format {format}; this game reads {FormatVersion})");
        if (format < 1) throw new ReplayFormatException("it is damaged (replay format 0)");
        string version = r.Text(256);
        if (version != CurrentVersion) throw new ReplayFormatException($"it was recorded by version {Shown(version)} of the game; this is version {Shown(CurrentVersion)}");
        int length = r.Int();
        var hash = r.Bytes(32);
        if (length < 0 || length > r.Remaining) throw new ReplayFormatException("the file is cut short");
        if (length < r.Remaining) throw new ReplayFormatException("it is damaged (bytes after the end)");
        var packed = r.Bytes(length).ToArray();
        if (!SHA256.HashData(packed).AsSpan().SequenceEqual(hash)) throw new ReplayFormatException("it is damaged (its checksum does not match)");
        byte[] body;
        try { body = Unpack(packed); }
        catch (InvalidDataException) { throw new ReplayFormatException("it is damaged (it does not unpack)"); }
        try { return ReadBody(body, version); }
        catch (FormatException e) { throw new ReplayFormatException($"it is damaged ({e.Message})"); }
    }

    static byte[] Unpack(byte[] packed)
    {
        using var input = new DeflateStream(new MemoryStream(packed), CompressionMode.Decompress);
        var output = new MemoryStream();
        var buffer = new byte[81920];
        int n;
        while ((n = input.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (output.Length + n > MaxBodyBytes) throw new InvalidDataException("too large");
            output.Write(buffer, 0, n);
        }
        return output.ToArray();
    }

    static ReplayFile ReadBody(byte[] body, string version)
    {
        var r = new SpanReader(body, 0, "its contents end early");
        var f = new ReplayFile { GameVersion = version };
        f.Seed = r.Int();
        f.Autopilot = r.Bool();
        f.Attract = r.Bool();
        string scene = r.Text(MaxText);
        f.Scene = scene.Length == 0 ? null : scene;
        int lines = r.Count(MaxList);
        for (int i = 0; i < lines; i++) f.Script.Add(r.Text(MaxText));
        f.Prefs = r.Bytes(r.Count(MaxBodyBytes)).ToArray();
        f.FrameCount = r.Count(int.MaxValue);
        f.Frames = r.Bytes(r.Count(MaxBodyBytes)).ToArray();
        f.MissionStartFrame = r.Int();
        if (f.MissionStartFrame < 0 || f.MissionStartFrame > f.FrameCount) throw new FormatException("the mission starts outside its frames");
        f.Emergency = r.Int();
        if (f.Emergency < -1 || f.Emergency >= EmergencyCount) throw new FormatException("an emergency the game does not have");
        f.Ambulance = r.Int();
        if (f.Ambulance is < 0 or > 64) throw new FormatException("an ambulance the game does not have");
        f.Completed = r.Bool();
        f.SecondsLeft = r.Int();
        f.Stars = r.Int();
        if (f.Stars is < 0 or > 3) throw new FormatException("stars out of range");
        f.ByAutopilot = r.Bool();
        f.RecordedAt = r.Text(64);
        f.SceneSeconds = r.Float();
        f.MissionSeconds = r.Float();
        int samples = r.Count(MaxList);
        for (int i = 0; i < samples; i++) f.Track.Add(new GhostSample(r.Float(), r.Float(), r.Float(), r.Float(), r.Float()));
        int figures = r.Count(1024);
        for (int i = 0; i < figures; i++) f.Figures.Add((r.Text(256), r.Text(MaxText)));
        int checkpoints = r.Count(MaxList);
        for (int i = 0; i < checkpoints; i++) f.Checkpoints.Add((r.Int(), r.ULong()));
        if (r.Remaining != 0) throw new FormatException("bytes after its contents");
        return f;
    }

    /// <summary>Emergencies the game has.</summary>
    public const int EmergencyCount = 14;

    static string Shown(string s) => s.Length <= 40 ? s : s[..40] + "…";

    /// <summary>Reads little-endian values off a span, never past its end.</summary>
    ref struct SpanReader
    {
        readonly ReadOnlySpan<byte> _data;
        readonly string _short;
        int _at;

        public SpanReader(ReadOnlySpan<byte> data, int at, string whenShort)
        {
            _data = data;
            _at = at;
            _short = whenShort;
        }

        public readonly int Remaining => _data.Length - _at;

        public ReadOnlySpan<byte> Bytes(int n)
        {
            if (n < 0 || n > Remaining) throw Short();
            var s = _data.Slice(_at, n);
            _at += n;
            return s;
        }

        public int Int() => BitConverter.ToInt32(Bytes(4));
        public ulong ULong() => BitConverter.ToUInt64(Bytes(8));
        public int UShort() => BitConverter.ToUInt16(Bytes(2));

        public float Float()
        {
            float v = BitConverter.ToSingle(Bytes(4));
            return float.IsFinite(v) ? v : throw new FormatException("a value that is not a number");
        }

        public bool Bool() => Bytes(1)[0] switch
        {
            0 => false,
            1 => true,
            _ => throw new FormatException("a yes-or-no that is neither"),
        };

        public int Count(int max)
        {
            int n = Int();
            if (n < 0 || n > max) throw new FormatException("a count out of range");
            return n;
        }

        /// <summary>A string as BinaryWriter writes it: its length in 7-bit groups, then UTF-8.</summary>
        public string Text(int maxBytes)
        {
            int length = 0;
            for (int shift = 0; ; shift += 7)
            {
                if (shift > 28) throw new FormatException("a text of impossible length");
                byte b = Bytes(1)[0];
                length |= (b & 0x7F) << shift;
                if ((b & 0x80) == 0) break;
            }
            if (length > maxBytes) throw new FormatException("a text that is too long");
            return Encoding.UTF8.GetString(Bytes(length));
        }

        readonly Exception Short() => _short.StartsWith("the file", StringComparison.Ordinal) ? new ReplayFormatException(_short) : new FormatException(_short);
    }
}
