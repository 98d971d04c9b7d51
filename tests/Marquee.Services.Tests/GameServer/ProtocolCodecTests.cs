/*
 * Tests the binary protocol without a server or socket. Objects and frames are encoded by the
 * library, decoded again and compared, and the decoders are fed input that is too deep, claims
 * false counts or is random. Decoding takes two steps throughout: FrameDecoder.TryRead splits off
 * the type and payload, then a reader chosen for that type interprets the payload. The rule under
 * test for bad input is that it ends in a ProtocolException or an invalid status with an error
 * text, and in no other exception.
 */
using System.Diagnostics;
using Marquee.GameProtocol;

namespace Marquee.Services.Tests.GameServer;

public sealed class ProtocolCodecTests
{
    /// <summary>
    /// Two ways to outgrow a page: 4401 users with an empty pad, and 20 users beside a pad of
    /// 61,340 bytes, which nearly fills the 65,536 byte limit by itself.
    /// </summary>
    [Theory]
    [InlineData(4401, 0)]
    [InlineData(20, 60 * 1024 - 100)]
    public void RoomJoined_pages_fit_the_frame_limit_and_add_up_to_the_whole_room(int members, int variableBytes)
    {
        const int limit = 64 * 1024;
        // Ids run from 1 and names from Guest#100000. The flag is set on every seventh user, so a
        // lost or shifted flag shows up in the comparison too.
        UserInfo[] users = [.. Enumerable.Range(0, members).Select(i => new UserInfo(i + 1, "Guest#" + (100000 + i), i % 7 == 0))];
        DataObject variables = new DataObject().PutInt("HostId", 1).PutByteArray("pad", new byte[variableBytes]);
        var room = new RoomInfo(9, "1234", 1, 5000, 50, RoomFlags.Resizing, variables, users);

        List<byte[]> pages = Frames.RoomJoinedPages(room, limit);

        // The limit applies to the frame body, so the header is taken off before comparing.
        Assert.All(pages, p => Assert.InRange(p.Length - FrameDecoder.HeaderBytes, 1, limit));
        var read = new List<UserInfo>();
        // The first page carries the room, its variables and the first users; later pages carry
        // users alone. Were 1000 of the 4401 in the first, UsersToFollow would have to be 3401.
        RoomJoinedMessage first = Assert.IsType<RoomJoinedMessage>(Decode(pages[0]));
        read.AddRange(first.Room.Users);
        read.AddRange(pages.Skip(1).Select(Decode).Cast<RoomUsersMessage>().SelectMany(p => p.Users));
        Assert.Equal(members - first.Room.Users.Count, first.UsersToFollow);
        // Compared in order, so pages that overlap, leave a gap or are swapped fail here.
        Assert.Equal(users, read);
        Assert.Equal(variableBytes, first.Room.Variables.GetByteArray("pad")!.Length);
    }

    /// <summary>
    /// Expects a complete frame. The size limit of 1 MiB is far above the pages' own, so an
    /// oversized page is reported by the test's range check and not here.
    /// </summary>
    private static ServerMessage Decode(byte[] frame)
    {
        Assert.Equal(FrameStatus.Frame, FrameDecoder.TryRead(frame, 1 << 20, out MessageType type, out ReadOnlySpan<byte> payload, out _, out _));
        return ServerMessageReader.Read(type, payload, ProtocolLimits.Default);
    }

    [Fact]
    public void Every_value_kind_survives_the_binary_form()
    {
        // Nested on purpose: this object is stored directly and also inside an array, which holds
        // a further array, so the recursion is covered both ways.
        var nested = new DataObject().PutInt("_name", 3).PutNull("none");
        var array = new DataArray().AddDataObject(nested).AddUtfString("t").AddNull().AddDataArray(new DataArray().AddLong(5));
        DataObject original = new DataObject()
            .PutBool("b", true).PutInt("i", -7).PutLong("l", long.MinValue).PutFloat("f", 1.5f).PutDouble("d", Math.PI)
            .PutUtfString("s", "æøå ✓").PutByteArray("bytes", [1, 2, 255]).PutBoolArray("ba", [true, false])
            .PutIntArray("ia", [1, -2]).PutLongArray("la", [3L]).PutFloatArray("fa", [0.25f]).PutDoubleArray("da", [2.5])
            .PutUtfStringArray("sa", ["x", ""]).PutDataObject("o", nested).PutDataArray("a", array).PutNull("n");

        DataObject copy = DataObject.FromBinary(original.ToBinary());

        // The dump and size compare the whole tree; the reads below then check some values through
        // their typed getters.
        Assert.Equal(original.GetDump(), copy.GetDump());
        Assert.Equal(original.Size, copy.Size);
        Assert.Equal(-7, copy.GetInt("i"));
        Assert.Equal("æøå ✓", copy.GetUtfString("s"));
        Assert.Equal(new float[] { 0.25f }, copy.GetFloatArray("fa"));
        Assert.Equal(3, copy.GetDataArray("a")!.GetDataObject(0)!.GetInt("_name"));
        // A stored null is both null and present, which sets it apart from a missing key.
        Assert.True(copy.IsNull("n"));
        Assert.True(copy.ContainsKey("n"));
    }

    [Fact]
    public void Writing_a_key_again_replaces_it_and_reads_follow_the_rules()
    {
        // The second write must leave one entry, not two. The reads below fix the rest: an int may
        // be read as a float, a missing key gives 0 or null, a value of an unrelated kind throws,
        // and an empty key is refused on writing.
        var obj = new DataObject().PutInt("k", 1).PutInt("k", 2);
        Assert.Equal(1, obj.Size);
        Assert.Equal(2, obj.GetInt("k"));
        Assert.Equal(2f, obj.GetFloat("k"));
        Assert.Equal(0, obj.GetInt("missing"));
        Assert.Null(obj.GetUtfString("missing"));
        Assert.Throws<InvalidOperationException>(() => obj.GetUtfString("k"));
        Assert.Throws<ArgumentException>(() => obj.PutInt("", 1));
    }

    [Fact]
    public void Decoder_rejects_deep_nesting_and_forged_counts()
    {
        // Builds a chain of 20 objects below the outermost. Each child is put into its parent
        // before it gets its own child, so the chain deepens only because the parent keeps a
        // reference to it.
        DataObject deep = new DataObject();
        DataObject inner = deep;
        for (int i = 0; i < 20; i++)
        {
            var next = new DataObject();
            inner.PutDataObject("k", next);
            inner = next;
        }
        Assert.Contains("too deep", Assert.Throws<ProtocolException>(() => DataObject.FromBinary(deep.ToBinary())).Message);
        // Both inputs announce far more elements than the bytes that follow, first as an entry
        // count and then as the length of an int array under the key "k".
        Assert.Throws<ProtocolException>(() => DataObject.FromBinary([0xFF, 0xFF, 0xFF, 0xFF, 0x0F]));
        Assert.Throws<ProtocolException>(() => DataObject.FromBinary([1, 1, (byte)'k', (byte)DataType.IntArray, 0xFF, 0xFF, 0x7F]));
    }

    [Fact]
    public void Random_and_mutated_input_only_ever_fails_with_a_protocol_error()
    {
        // A fixed seed keeps the series of inputs the same from run to run.
        var random = new Random(20240611);
        byte[][] seeds =
        [
            Frames.ObjectMessage(1, [2, 3], new DataObject().PutInt("seq", 1).PutFloatArray("xy", [1, 2]).PutDataObject("o", new DataObject().PutUtfString("s", "t"))),
            Frames.CreateRoom(new CreateRoomRequest("1234", 10, 2, RoomFlags.Resizing, true, new DataObject().PutInt("HostId", 1))),
            Frames.RoomJoined(new RoomInfo(1, "1234", 1, 10, 2, RoomFlags.None, new DataObject().PutBool("AR", false), [new UserInfo(1, "Host1234", false)])),
            Frames.PrivateMessage(4, "goto Lobby"),
            Frames.RoomJoinError(20, "full", new UserInfo(1, "Host", false)),
        ];
        var limits = new ProtocolLimits { MaxFrameBytes = 4096 };
        // Whichever comes first ends the loop: 30,000 inputs or 3 seconds, so a slow machine tests
        // fewer.
        var sw = Stopwatch.StartNew();
        int frames = 0;
        for (int iteration = 0; iteration < 30000 && sw.ElapsedMilliseconds < 3000; iteration++)
        {
            byte[] input;
            // Even passes use random bytes, 0 to 63 of them; odd passes use a valid frame with one
            // to three bytes overwritten.
            if (iteration % 2 == 0)
            {
                input = new byte[random.Next(0, 64)];
                random.NextBytes(input);
                // Five bytes is the smallest complete frame: four of length and one of type.
                // Shorter inputs stay fully random.
                if (input.Length >= 5)
                {
                    // Mostly plausible lengths, so the message readers are reached too.
                    BitConverter.TryWriteBytes(input, input.Length - 4);
                }
            }
            else
            {
                input = (byte[])seeds[random.Next(seeds.Length)].Clone();
                for (int flips = random.Next(1, 4); flips > 0; flips--)
                {
                    // Starts at 4 to leave the length prefix intact, so the frame stays complete
                    // and its damage reaches the message readers.
                    input[random.Next(4, input.Length)] = (byte)random.Next(256);
                }
            }
            FrameStatus status = FrameDecoder.TryRead(input, limits.MaxFrameBytes, out MessageType type, out ReadOnlySpan<byte> payload, out _, out string? error);
            if (status == FrameStatus.Invalid)
            {
                Assert.NotNull(error);
                continue;
            }
            // Neither invalid nor complete: there is nothing to read yet, which is a valid outcome
            // for short input.
            if (status != FrameStatus.Frame)
            {
                continue;
            }
            frames++;
            try
            {
                // Types below 0x80 go to the request reader, the others to the reader for server
                // messages.
                if ((byte)type < 0x80)
                {
                    RequestReader.Check(type, payload, limits);
                }
                else
                {
                    ServerMessageReader.Read(type, payload, limits);
                }
            }
            catch (ProtocolException ex)
            {
                // Only ProtocolException is caught, so an index, overflow or memory error from a
                // reader fails the test.
                Assert.False(string.IsNullOrEmpty(ex.Message));
            }
        }
        // Guards against an empty success: if the framing turned nearly everything away, the
        // readers would hardly have been tested.
        Assert.True(frames > 1000);
    }
}
