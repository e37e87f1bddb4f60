/*
 * Turns a replay into the bytes of a replay file and back, in memory or on disk. ToBytes has
 * WriteBody fill a deflated body and puts a checksummed header before it; FromBytes tests that
 * header, inflates the body through a size limit and has ReadBody parse it. The body carries no
 * field names or tags, so WriteBody and ReadBody must keep the same fields, types and order, and a
 * change to one needs the same change in the other. Write and Read add the file handling round
 * these two, and no state is kept between calls.
 */
using System.IO.Compression;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Game.Replays;

/// <summary>
/// The replay file: "BDRP", a format byte, the body's length and the first 8 bytes of its SHA-256,
/// then the body, deflated. Inside, counts and step numbers are 7-bit varints, a frame's length is
/// its float bits XOR the previous frame's (a steady frame rate packs to almost nothing), and a
/// driver input that repeats the last one is a single flag byte. A level won in a minute comes to
/// about a kilobyte or two.
/// <para>
/// Reading checks the checksum before anything else and the build after, so a damaged file and
/// one from another build are each refused with one line (<see cref="ReplayFileException"/>).
/// </para>
/// </summary>
public static class ReplayFile
{
    public const string Extension = ".bdreplay";

    private static readonly byte[] Magic = "BDRP"u8.ToArray();
    private const byte Format = 1;
    /// <summary>
    /// Magic at 0, format at 4, packed length at 5, checksum at 9, so the body starts at byte 17.
    /// The offsets in ToBytes and FromBytes are written out as numbers and must move with this sum.
    /// </summary>
    private const int HeaderLength = 4 + 1 + 4 + 8;
    private const int ChecksumLength = 8;

    /// <summary>No honest replay comes near these; a file beyond them is refused rather than read.</summary>
    private const int MaxFileBytes = 4 << 20;
    /// <summary>
    /// Limits the inflated size, 67,108,864 bytes, whereas the limit above is for the packed file
    /// on disk.
    /// </summary>
    private const int MaxBodyBytes = 64 << 20;
    /// <summary>
    /// Applies to each list on its own: frames, events, taps and checkpoints.
    /// </summary>
    private const int MaxCount = 4_000_000;

    /// <summary>
    /// The bits of an input's flag byte. Together they make 31, which is why ReadBody refuses 32
    /// and above; a new flag has to raise that bound too.
    /// </summary>
    private const byte NewValues = 1, HandbrakeBit = 2, AutopilotBit = 4, GasKeyBit = 8, BrakeKeyBit = 16;

    public static byte[] ToBytes(Replay replay)
    {
        var body = new MemoryStream();
        // Both usings end before the body is copied out: the writer closes first, then the
        // deflater, which writes its last block only on closing. Without leaveOpen it would close
        // the memory stream as well.
        using (var deflate = new DeflateStream(body, CompressionLevel.SmallestSize, leaveOpen: true))
        using (var w = new BinaryWriter(deflate, Encoding.UTF8, leaveOpen: true))
            WriteBody(w, replay);
        var packed = body.ToArray();
        var file = new byte[HeaderLength + packed.Length];
        Magic.CopyTo(file, 0);
        file[4] = Format;
        BitConverter.TryWriteBytes(file.AsSpan(5, 4), packed.Length);
        // The hash covers the packed bytes only, so FromBytes can test them before inflating
        // anything.
        SHA256.HashData(packed).AsSpan(0, ChecksumLength).CopyTo(file.AsSpan(9));
        packed.CopyTo(file, HeaderLength);
        return file;
    }

    /// <summary>Reads a replay made by this build; anything else throws <see cref="ReplayFileException"/>.</summary>
    public static Replay FromBytes(ReadOnlySpan<byte> file, string buildId)
    {
        // The length test comes first because the slices below need a whole header to cut from.
        if (file.Length < HeaderLength || !file[..4].SequenceEqual(Magic))
            throw new ReplayFileException("it is not a replay file");
        // Tested before length and checksum, so a file of another format is reported as such and
        // not as damaged.
        if (file[4] != Format)
            throw new ReplayFileException($"it was made by another build of the game (replay format {file[4]}, this build reads {Format})");
        // The match must be exact: a file cut short and one with bytes added are both refused, and
        // so is a negative length.
        int length = BitConverter.ToInt32(file.Slice(5, 4));
        if (length != file.Length - HeaderLength)
            throw new ReplayFileException("it is damaged (its length does not match)");
        var packed = file[HeaderLength..];
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(packed, hash);
        if (!hash[..ChecksumLength].SequenceEqual(file.Slice(9, ChecksumLength)))
            throw new ReplayFileException("it is damaged (its checksum does not match)");

        Replay replay;
        try
        {
            // The limit sits between the inflater and the reader, so it counts inflated bytes as
            // they are produced.
            using var deflate = new DeflateStream(new MemoryStream(packed.ToArray()), CompressionMode.Decompress);
            using var bounded = new BoundedStream(deflate, MaxBodyBytes);
            using var r = new BinaryReader(bounded, Encoding.UTF8);
            replay = ReadBody(r);
        }
        catch (Exception ex) when (ex is InvalidDataException or EndOfStreamException or FormatException or IOException or OverflowException or ArgumentException)
        {
            // The parser's exceptions become the one type callers handle, with the cause kept
            // inside. The full stop is trimmed because the text lands within brackets.
            throw new ReplayFileException($"it is damaged ({ex.Message.TrimEnd('.')})", ex);
        }
        // The build id is part of the body, so it can be compared only once the body has been
        // parsed.
        if (replay.BuildId != buildId)
            throw new ReplayFileException($"it was made by another build of the game ({replay.BuildId}; this is {buildId})");
        return replay;
    }

    public static void Write(string path, Replay replay)
    {
        // A bare file name has no directory part; the full path supplies one for the two lines
        // below.
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        // Written beside and moved over, so a crash never leaves half a file under the real name.
        var temp = full + ".tmp";
        // Create truncates a temporary file left by an interrupted write.
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        // Setting this property throws on Windows. Elsewhere a newly created file is readable and
        // writable by its owner only.
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, options))
        {
            stream.Write(ToBytes(replay));
            // The bytes are forced to disk before the rename, so the real name is not given to
            // contents still waiting in a cache.
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, full, overwrite: true);
    }

    /// <summary>Reads a replay file; an unreadable or unplayable one throws <see cref="ReplayFileException"/>.</summary>
    public static Replay Read(string path, string buildId)
    {
        byte[] bytes;
        try
        {
            // The two refusals here are not of a type the filter below names, so they reach the
            // caller with their own wording.
            var info = new FileInfo(path);
            if (!info.Exists) throw new ReplayFileException("it does not exist");
            if (info.Length > MaxFileBytes) throw new ReplayFileException($"it is too large for a replay ({info.Length} bytes)");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFileException($"it cannot be read ({ex.Message.ReplaceLineEndings(" ").TrimEnd('.')})", ex);
        }
        return FromBytes(bytes, buildId);
    }

    private static void WriteBody(BinaryWriter w, Replay replay)
    {
        w.Write(replay.BuildId);
        w.Write(replay.Level);
        w.Write(replay.Vehicle);
        w.Write(replay.Seed);
        w.Write(replay.StartTimeScale);
        w.Write(replay.StartBacklog);
        w.Write(replay.FixedStep);
        w.Write(replay.Outcome);
        w.Write(replay.SecondsUsed);
        w.Write7BitEncodedInt(replay.Stars);
        w.Write7BitEncodedInt(replay.Steps);

        w.Write7BitEncodedInt(replay.Frames.Count);
        int previousBits = 0;
        foreach (var dt in replay.Frames)
        {
            // XOR on the bits is exact, with no rounding as a float difference could have. Lengths
            // 1, 1, 0.5 are written as 3F800000, 0, 00800000; the first is stored whole because
            // the previous bits start at zero.
            int bits = BitConverter.SingleToInt32Bits(dt);
            w.Write(bits ^ previousBits);
            previousBits = bits;
        }

        w.Write7BitEncodedInt(replay.Events.Count);
        int lastFrame = 0;
        foreach (var e in replay.Events)
        {
            // Stores the distance from the previous event: frames 120 and 300 become 120 and 180.
            w.Write7BitEncodedInt(e.Frame - lastFrame);
            w.Write((byte)e.Kind);
            lastFrame = e.Frame;
        }

        w.Write7BitEncodedInt(replay.Taps.Count);
        int lastStep = 0;
        DriverInput last = default;
        foreach (var t in replay.Taps)
        {
            w.Write7BitEncodedInt(t.Step - lastStep);
            lastStep = t.Step;
            var i = t.Input;
            // Only the three analogue values decide this, since the switches are in the flag byte
            // anyway. With a handbrake pulled one step later and the analogue values unchanged,
            // the entry is two bytes: 1, then 2.
            bool same = i.PadGas == last.PadGas && i.PadBrake == last.PadBrake && i.Steer == last.Steer;
            byte flags = (byte)((same ? 0 : NewValues) | (i.Handbrake ? HandbrakeBit : 0) | (i.Autopilot ? AutopilotBit : 0)
                | (i.GasKey ? GasKeyBit : 0) | (i.BrakeKey ? BrakeKeyBit : 0));
            w.Write(flags);
            if (!same)
            {
                w.Write(i.PadGas);
                w.Write(i.PadBrake);
                w.Write(i.Steer);
            }
            last = i;
        }

        w.Write7BitEncodedInt(replay.Checkpoints.Count);
        // Checkpoint distances count from zero again, not from the last tap; ReadBody resets its
        // step likewise.
        lastStep = 0;
        foreach (var c in replay.Checkpoints)
        {
            w.Write7BitEncodedInt(c.Step - lastStep);
            lastStep = c.Step;
            w.Write(c.Hash);
            w.Write(c.Driven.X);
            w.Write(c.Driven.Y);
            w.Write(c.Driven.Z);
        }
    }

    private static Replay ReadBody(BinaryReader r)
    {
        // An initializer runs its reads from top to bottom, so the order of these properties is
        // the file's layout.
        var replay = new Replay
        {
            BuildId = r.ReadString(),
            Level = r.ReadInt32(),
            Vehicle = r.ReadInt32(),
            Seed = r.ReadInt32(),
            StartTimeScale = r.ReadSingle(),
            StartBacklog = r.ReadDouble(),
            FixedStep = r.ReadSingle(),
            Outcome = r.ReadString(),
            SecondsUsed = r.ReadInt32(),
            Stars = r.Read7BitEncodedInt(),
            Steps = r.Read7BitEncodedInt(),
        };
        // The negated comparison on FixedStep also refuses NaN, which a plain test for zero or
        // less would let through.
        if (!float.IsFinite(replay.StartTimeScale) || replay.StartTimeScale < 0 || !double.IsFinite(replay.StartBacklog)
            || replay.StartBacklog < 0 || !(replay.FixedStep > 0) || replay.Steps < 0)
            throw new FormatException("its start values are out of range");

        int frames = Count(r);
        int previousBits = 0;
        for (int i = 0; i < frames; i++)
        {
            int bits = r.ReadInt32() ^ previousBits;
            previousBits = bits;
            float dt = BitConverter.Int32BitsToSingle(bits);
            // A zero length is accepted. These values go straight into the playback engine's
            // update.
            if (!float.IsFinite(dt) || dt < 0) throw new FormatException($"frame {i} has no length");
            replay.Frames.Add(dt);
        }

        int events = Count(r);
        int frame = 0;
        for (int i = 0; i < events; i++)
        {
            // An overflowing sum throws instead of wrapping to a negative frame, and FromBytes
            // reports it as damage.
            frame = checked(frame + r.Read7BitEncodedInt());
            var kind = (ReplayEventKind)r.ReadByte();
            // The cast accepts whatever byte it is given, so the kind has to be tested by name.
            if (kind is not (ReplayEventKind.Pause or ReplayEventKind.Resume)) throw new FormatException($"event {i} is of no known kind");
            replay.Events.Add(new ReplayEvent(frame, kind));
        }

        int taps = Count(r);
        int step = 0;
        DriverInput last = default;
        for (int i = 0; i < taps; i++)
        {
            step = checked(step + r.Read7BitEncodedInt());
            byte flags = r.ReadByte();
            if (flags >= 32) throw new FormatException($"input {i} has unknown flags");
            // Without the NewValues bit the previous entry's values carry on; the first entry
            // starts from the default input, as in WriteBody.
            float gas = last.PadGas, brake = last.PadBrake, steer = last.Steer;
            if ((flags & NewValues) != 0)
            {
                gas = r.ReadSingle();
                brake = r.ReadSingle();
                steer = r.ReadSingle();
            }
            // The constructor takes its arguments in another order than the bits have.
            last = new DriverInput((flags & GasKeyBit) != 0, (flags & BrakeKeyBit) != 0, gas, brake, steer, (flags & HandbrakeBit) != 0, (flags & AutopilotBit) != 0);
            replay.Taps.Add(new ReplayTap(step, last));
        }

        int checkpoints = Count(r);
        step = 0;
        for (int i = 0; i < checkpoints; i++)
        {
            step = checked(step + r.Read7BitEncodedInt());
            uint hash = r.ReadUInt32();
            var at = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            replay.Checkpoints.Add(new ReplayCheckpoint(step, hash, at));
        }
        // Trailing data would mean that writer and reader disagree on the layout, so the inflated
        // stream must end here.
        if (r.BaseStream.ReadByte() != -1) throw new FormatException("it has bytes after its end");
        return replay;
    }

    private static int Count(BinaryReader r)
    {
        // A varint can decode to a negative number, hence the lower bound.
        int n = r.Read7BitEncodedInt();
        if (n < 0 || n > MaxCount) throw new FormatException($"a count of {n} is out of range");
        return n;
    }

    /// <summary>Reads at most a given number of bytes from an inflating stream, so a crafted body cannot fill the memory.</summary>
    private sealed class BoundedStream(Stream inner, long limit) : Stream
    {
        private long _read;

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => _read; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override int Read(byte[] buffer, int offset, int count)
        {
            // Counted after the read, so one buffer may pass the limit before the exception. A
            // body of exactly the limit is accepted.
            int n = inner.Read(buffer, offset, count);
            _read += n;
            if (_read > limit) throw new InvalidDataException("its body is too large");
            return n;
        }

        protected override void Dispose(bool disposing)
        {
            // Owns the inflater it wraps: closing the reader closes this stream and then the inner
            // one.
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
