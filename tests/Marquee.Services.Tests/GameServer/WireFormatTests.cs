/*
 * Feeds hand-built bytes and written frames to the readers of the game protocol and compares each
 * outcome with the expected error text, where null stands for accepted. Decode, Relay and
 * TextOutcome turn a ProtocolException into its message, so a row of test data can hold the whole
 * expectation; any other exception escapes them and fails the test. Entry, Nested, Encode and
 * Payload build the input. The later tests go below objects to var-ints, writer growth and the
 * cutting of a byte stream into frames. The tests share no mutable state and need no order.
 */
using System.Text;
using Marquee.GameProtocol;

namespace Marquee.Services.Tests.GameServer;

/// <summary>
/// The decoding rules of the wire format held case by case: what is accepted right at a limit, what one
/// step past it is refused with, and that the server's relay check (which skips an object without building
/// it) says yes and no to exactly the same bytes as the decoder.
/// </summary>
public sealed class WireFormatTests
{
    /// <summary>
    /// A null value is its tag alone with no value bytes, which makes it the shortest filler for
    /// cases that are about keys or counts.
    /// </summary>
    private const byte Null = (byte)DataType.Null;

    /// <summary>
    /// Depth counts the outermost object as level 1, so 16 is that object with 15 containers inside
    /// it. The "mixed" rows show that objects and arrays draw on one common count: separate
    /// counters would let 17 alternating levels pass.
    /// </summary>
    public static TheoryData<string, int, string?> Nestings => new()
    {
        { "objects", 16, null },
        { "objects", 17, "nesting too deep" },
        { "arrays", 16, null },
        { "arrays", 17, "nesting too deep" },
        { "mixed", 16, null },
        { "mixed", 17, "nesting too deep" },
    };

    [Theory]
    [MemberData(nameof(Nestings))]
    public void Nesting_is_limited_for_arrays_as_well_as_objects(string kind, int depth, string? expected)
    {
        // Writing happens outside the two checks, so ToBinary has to produce even the 17-level
        // body without throwing; the refusal must come from the reading side.
        byte[] body = Nested(kind, depth).ToBinary();

        Assert.Equal(expected, Decode(body));
        Assert.Equal(expected, Relay(body));
    }

    // Each object holds one entry "k" of the given type tag and value bytes.
    public static TheoryData<string, byte[], string?> ValueKinds => new()
    {
        { "null", Entry(Null), null },
        { "bool", Entry((byte)DataType.Bool, 1), null },
        { "bool 2", Entry((byte)DataType.Bool, 2), "bad bool value" },
        { "int", Entry((byte)DataType.Int, 1, 2, 3, 4), null },
        { "int cut", Entry((byte)DataType.Int, 1, 2, 3), "truncated frame" },
        { "long", Entry((byte)DataType.Long, new byte[8]), null },
        { "long cut", Entry((byte)DataType.Long, new byte[7]), "truncated frame" },
        { "float", Entry((byte)DataType.Float, new byte[4]), null },
        { "double", Entry((byte)DataType.Double, new byte[8]), null },
        { "double cut", Entry((byte)DataType.Double, new byte[5]), "truncated frame" },
        { "text", Entry((byte)DataType.UtfString, 2, (byte)'o', (byte)'k'), null },
        { "text bad UTF-8", Entry((byte)DataType.UtfString, 2, 0xC3, 0x28), "invalid UTF-8 text" },
        { "bytes", Entry((byte)DataType.ByteArray, 3, 0, 0xFF, 7), null },
        { "bytes cut", Entry((byte)DataType.ByteArray, 4, 0, 0xFF, 7), "count exceeds frame" },
        { "bool array", Entry((byte)DataType.BoolArray, 3, 1, 0, 1), null },
        { "bool array with 2", Entry((byte)DataType.BoolArray, 3, 1, 2, 1), "bad bool value" },
        { "bool array with FF", Entry((byte)DataType.BoolArray, 1, 0xFF), "bad bool value" },
        { "int array", Entry((byte)DataType.IntArray, [2, .. new byte[8]]), null },
        { "int array cut", Entry((byte)DataType.IntArray, [2, .. new byte[7]]), "count exceeds frame" },
        { "long array", Entry((byte)DataType.LongArray, [2, .. new byte[16]]), null },
        { "long array cut", Entry((byte)DataType.LongArray, [2, .. new byte[15]]), "count exceeds frame" },
        { "float array", Entry((byte)DataType.FloatArray, [1, .. new byte[4]]), null },
        { "double array", Entry((byte)DataType.DoubleArray, [2, .. new byte[16]]), null },
        { "double array cut", Entry((byte)DataType.DoubleArray, [2, .. new byte[9]]), "count exceeds frame" },
        { "text array", Entry((byte)DataType.UtfStringArray, 2, 1, (byte)'a', 0), null },
        { "text array bad UTF-8", Entry((byte)DataType.UtfStringArray, 1, 1, 0xFF), "invalid UTF-8 text" },
        { "object", Entry((byte)DataType.DataObject, 1, 1, (byte)'x', Null), null },
        { "object empty key", Entry((byte)DataType.DataObject, 1, 0, Null), "empty key" },
        { "array of arrays", Entry((byte)DataType.DataArray, 2, (byte)DataType.DataArray, 1, (byte)DataType.LongArray, 1, 0, 0, 0, 0, 0, 0, 0, 0, (byte)DataType.BoolArray, 1, 1), null },
        { "array with bad bool array", Entry((byte)DataType.DataArray, 1, (byte)DataType.BoolArray, 2, 0, 3), "bad bool value" },
        { "array with cut double array", Entry((byte)DataType.DataArray, 1, (byte)DataType.DataArray, 1, (byte)DataType.DoubleArray, 1, 0, 0, 0), "count exceeds frame" },
        { "array with unknown tag", Entry((byte)DataType.DataArray, 1, 16), "unknown data type 16" },
        { "unknown tag", Entry(99), "unknown data type 99" },
        { "object trailing byte", [.. Entry(Null), 0], "unexpected bytes after message" },
    };

    /// <summary>
    /// The two sides must agree on the reason as well as on the verdict. The cut rows tell two
    /// reasons apart: a single int with three bytes is "truncated frame", while an int array that
    /// claims 2 items (8 bytes) with 7 left is "count exceeds frame", because the count is held
    /// against the remaining bytes before any item is read.
    /// </summary>
    [Theory]
    [MemberData(nameof(ValueKinds))]
    public void The_relay_check_accepts_exactly_what_the_decoder_accepts(string kind, byte[] body, string? expected)
    {
        // The kind only labels the row in the test output; this line gives the parameter a use and
        // says nothing about the format.
        Assert.True(kind.Length > 0);
        Assert.Equal(expected, Decode(body));
        Assert.Equal(expected, Relay(body));
    }

    // Limits count UTF-8 bytes: with letters of two or three bytes the text has far fewer characters.
    public static TheoryData<string, int, string> TextLimits => new()
    {
        { "key", 255, "k" },
        { "key", 255, "æ" },
        { "zone", RequestReader.MaxNameBytes, "k" },
        { "user name", RequestReader.MaxNameBytes, "æ" },
        { "room to join", RequestReader.MaxNameBytes, "k" },
        { "room to create", RequestReader.MaxNameBytes, "k" },
        { "private text", RequestReader.MaxTextBytes, "k" },
        { "private text", RequestReader.MaxTextBytes, "✓" },
    };

    [Theory]
    [MemberData(nameof(TextLimits))]
    public void Keys_and_names_at_their_byte_limit_pass_and_one_byte_more_is_refused(string field, int limitBytes, string letter)
    {
        // Integer division can leave a gap that the next lines fill with one-byte letters. For 255
        // bytes of "æ" (2 bytes each) it gives 127 letters or 254 bytes, one "k" brings the text
        // to exactly 255, and a further "k" makes the refused text of 256.
        int letters = limitBytes / Encoding.UTF8.GetByteCount(letter);
        string atLimit = string.Concat(Enumerable.Repeat(letter, letters));
        atLimit += new string('k', limitBytes - Encoding.UTF8.GetByteCount(atLimit));
        string over = atLimit + "k";

        Assert.Null(TextOutcome(field, atLimit));
        Assert.Equal("text too long", TextOutcome(field, over));
    }

    // A count one past what the bytes left can hold, for every item size the decoder bounds.
    public static TheoryData<string, byte[], string> ForgedCounts => new()
    {
        { "bytes", Entry((byte)DataType.ByteArray, 4, 1, 2, 3), "1" },
        { "bools", Entry((byte)DataType.BoolArray, 4, 1, 1, 1), "1" },
        { "ints", Entry((byte)DataType.IntArray, [3, .. new byte[11]]), "4" },
        { "floats", Entry((byte)DataType.FloatArray, [3, .. new byte[11]]), "4" },
        { "longs", Entry((byte)DataType.LongArray, [2, .. new byte[15]]), "8" },
        { "doubles", Entry((byte)DataType.DoubleArray, [2, .. new byte[15]]), "8" },
        { "texts", Entry((byte)DataType.UtfStringArray, 4, 0, 0, 0), "1" },
        { "array items", Entry((byte)DataType.DataArray, 4, Null, Null, Null), "1" },
        { "object entries", [3, 1, (byte)'a', Null, 1, (byte)'b'], "2" },
        { "huge ints", Entry((byte)DataType.IntArray, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F, 0, 0, 0, 0), "4" },
        { "huge longs", Entry((byte)DataType.LongArray, 0xFF, 0xFF, 0xFF, 0x7F, 0, 0, 0, 0, 0, 0, 0, 0), "8" },
    };

    /// <summary>
    /// Each count is multiplied by the least size of one item and held against the bytes left: 3
    /// ints need 12 with 11 there, and 3 object entries need 6 with 5 there. The huge rows claim
    /// 4,294,967,295 ints and 268,435,455 longs, so a product worked out in too narrow a type, or
    /// an array allocated before the check, would show up here.
    /// </summary>
    [Theory]
    [MemberData(nameof(ForgedCounts))]
    public void A_forged_count_is_refused_before_anything_is_allocated(string kind, byte[] body, string itemBytes)
    {
        // Both strings only describe the row; the item size is not used in any calculation.
        Assert.NotEmpty(kind + itemBytes);
        // The counter covers the current thread only, so tests running in parallel do not disturb
        // it. Decode must therefore stay synchronous between the two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        string? decoded = Decode(body);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal("count exceeds frame", decoded);
        Assert.Equal("count exceeds frame", Relay(body));
        // The bound is not zero because the measured stretch includes the exception that Decode
        // catches. 16 KiB leaves room for that while still exposing an array sized from one of the
        // huge counts.
        Assert.True(allocated < 16 * 1024, "decoding a forged count allocated " + allocated + " bytes");
    }

    [Fact]
    public void A_forged_count_of_recipients_or_users_is_refused()
    {
        // Four bytes of room id, a 0 that announces a recipient list, and a count of 3. Three ids
        // of four bytes need 12, but only 9 bytes follow.
        byte[] recipients = [0, 0, 0, 0, 0, 3, .. new byte[8], 0];
        Assert.Equal("count exceeds frame", Assert.Throws<ProtocolException>(() => RequestReader.Check(MessageType.ObjectMessage, recipients, ProtocolLimits.Default)).Message);

        // A room with one user written, but a count of two: a user is at least 6 bytes.
        byte[] joined = Payload(Frames.RoomJoined(new RoomInfo(1, "r", 1, 2, 0, RoomFlags.None, new DataObject(), [new UserInfo(1, "", false)])));
        // The one user takes the last six bytes (id 4, empty name 1, flag 1), so the count is the
        // seventh byte from the end. Any change to the user written above, such as a non-empty
        // name, moves it. Two users would need 12 bytes where 6 are left.
        joined[^7] = 2;
        Assert.Equal("count exceeds frame", Assert.Throws<ProtocolException>(() => ServerMessageReader.Read(MessageType.RoomJoined, joined, ProtocolLimits.Default)).Message);
    }

    /// <summary>
    /// Each byte carries seven bits, lowest group first, and its top bit says that another byte
    /// follows: 80 01 is 0 + (1 &lt;&lt; 7) = 128. Four bytes reach 28 bits, so the fifth may add
    /// only four more: 0F completes uint.MaxValue, while 10 would set bit 32. A null expectation
    /// means the bytes are refused.
    /// </summary>
    public static TheoryData<byte[], uint?> VarInts => new()
    {
        { [0x00], 0u },
        { [0x7F], 127u },
        { [0x80, 0x01], 128u },
        { [0xFF, 0xFF, 0xFF, 0x7F], (1u << 28) - 1 },
        { [0x80, 0x80, 0x80, 0x80, 0x01], 1u << 28 },
        { [0xFF, 0xFF, 0xFF, 0xFF, 0x0F], uint.MaxValue },
        { [0xFF, 0xFF, 0xFF, 0xFF, 0x10], null },
        { [0x80, 0x80, 0x80, 0x80, 0x80, 0x00], null },
        { [0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01], null },
        { [0x80, 0x80], null },
    };

    [Theory]
    [MemberData(nameof(VarInts))]
    public void Var_ints_take_at_most_five_bytes_and_32_bits(byte[] bytes, uint? expected)
    {
        string? error = null;
        uint value = 0;
        try
        {
            var reader = new PacketReader(bytes);
            value = reader.ReadVarUInt();
            // Without this a reader that stopped too early could still return the right value from
            // the first bytes.
            reader.ExpectEnd();
        }
        catch (ProtocolException ex)
        {
            error = ex.Message;
        }

        if (expected is uint v)
        {
            Assert.Null(error);
            Assert.Equal(v, value);
            // Accepted values are written back and must give the same bytes, which ties the writer
            // to the shortest form of each value.
            var writer = new PacketWriter(16);
            writer.WriteVarUInt(v);
            Assert.Equal(bytes, writer.ToArray());
        }
        else
        {
            Assert.NotNull(error);
            // Input that ends while the top bit still promises a byte, such as 80 80, fails
            // differently from input that is too long. The rows do not say which is due, so either
            // text passes, but no third one does.
            Assert.True(error is "var-int too long" or "truncated frame", error);
        }
    }

    /// <summary>
    /// ObjectMessage appears twice because its layout differs: null recipients address the whole
    /// room, while a list puts a count and ids before the object. A new request type needs a row
    /// here to be covered.
    /// </summary>
    public static TheoryData<MessageType, byte[]> Requests => new()
    {
        { MessageType.Login, Frames.Login("Marquee", "Ann") },
        { MessageType.JoinRoom, Frames.JoinRoom("1234", true) },
        { MessageType.CreateRoom, Frames.CreateRoom(new CreateRoomRequest("1234", 10, 2, RoomFlags.Resizing, true, new DataObject().PutInt("HostId", 1))) },
        { MessageType.LeaveRoom, Frames.LeaveRoom(3) },
        { MessageType.ObjectMessage, Frames.ObjectMessage(3, null, new DataObject().PutInt("a", 1)) },
        { MessageType.ObjectMessage, Frames.ObjectMessage(3, [1, 2], new DataObject()) },
        { MessageType.PrivateMessage, Frames.PrivateMessage(4, "goto Lobby") },
        { MessageType.Ping, Frames.Ping(42) },
        { MessageType.SetRoomVariables, Frames.SetRoomVariables(3, new DataObject().PutNull("x")) },
        { MessageType.ChangeRoomCapacity, Frames.ChangeRoomCapacity(3, 5, 0) },
        { MessageType.KickUser, Frames.KickUser(9) },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void A_request_with_a_byte_after_its_last_field_is_a_protocol_error(MessageType type, byte[] frame)
    {
        // The type byte follows the four-byte length, so this catches a row whose type does not
        // match its frame.
        Assert.Equal(type, (MessageType)frame[4]);
        byte[] payload = Payload(frame);
        // The untouched payload must pass first; otherwise the exception expected below could have
        // another cause than the added byte.
        RequestReader.Check(type, payload, ProtocolLimits.Default);

        ProtocolException ex = Assert.Throws<ProtocolException>(() => RequestReader.Check(type, [.. payload, 0], ProtocolLimits.Default));
        Assert.Equal("unexpected bytes after message", ex.Message);
    }

    /// <summary>
    /// 15 is 1 + 2 + 4 + 8, all four known bits at once. 17 pairs a known bit with an unknown one,
    /// so a reader that merely looks for some known flag, or drops the rest, fails the test.
    /// </summary>
    [Theory]
    [InlineData(15, true)]
    [InlineData(16, false)]
    [InlineData(32, false)]
    [InlineData(128, false)]
    [InlineData(17, false)]
    public void Only_the_four_known_room_flags_are_accepted(int flags, bool accepted)
    {
        // The cast lets undefined bits into the request, and the writer has to pass them on
        // unchanged for the reader to have something to refuse.
        byte[] payload = Payload(Frames.CreateRoom(new CreateRoomRequest("1234", 10, 2, (RoomFlags)flags, true, new DataObject())));
        string? error = null;
        try
        {
            CreateRoomRequest request = RequestReader.CreateRoom(payload, ProtocolLimits.Default);
            Assert.Equal((RoomFlags)flags, request.Flags);
        }
        catch (ProtocolException ex)
        {
            error = ex.Message;
        }

        Assert.Equal(accepted ? null : "unknown room flags", error);
    }

    [Theory]
    [InlineData(1500)]
    [InlineData(20_000)]
    [InlineData(64 * 1024)]
    public void Frames_past_the_writers_first_buffer_round_trip(int bodyBytes)
    {
        // Room-variables update: 4 bytes of id, the object's count, key "k", tag, var-int length, the bytes.
        int overhead = 1 + 4 + 1 + 2 + 1 + (bodyBytes > 16_384 ? 3 : 2);
        // The body counted here includes the type byte, the first 1 in the overhead. For 1500 the
        // overhead is 11 and the data 1489 bytes, whose length fits a two-byte var-int; for 20,000
        // it is 12 and 19,988, past the 16,383 that two bytes can express. The largest row lands
        // exactly on the 64 KiB limit used for reading below.
        byte[] data = new byte[bodyBytes - overhead];
        new Random(bodyBytes).NextBytes(data);
        byte[] frame = Frames.SetRoomVariables(77, new DataObject().PutByteArray("k", data));
        Assert.Equal(bodyBytes, frame.Length - FrameDecoder.HeaderBytes);

        FrameStatus status = FrameDecoder.TryRead(frame, 64 * 1024, out MessageType type, out ReadOnlySpan<byte> payload, out int consumed, out _);
        Assert.Equal(FrameStatus.Frame, status);
        // The consumed count has to include the length header, since a caller advances by it to
        // reach the next frame.
        Assert.Equal(frame.Length, consumed);
        (int room, DataObject vars) = RequestReader.SetRoomVariables(payload, ProtocolLimits.Default);
        Assert.Equal((MessageType.SetRoomVariables, 77), (type, room));
        Assert.Equal(data, vars.GetByteArray("k"));

        // A small writer grows for one value far larger than twice its buffer.
        var writer = new PacketWriter(16);
        writer.WriteInt32(1);
        writer.WriteBytes(data);
        // Each é is two bytes in UTF-8, so 3000 letters need 6000 bytes plus the length; a writer
        // that reserved room by character count would fall short.
        writer.WriteString(new string('é', 3000));
        var reader = new PacketReader(writer.WrittenSpan);
        Assert.Equal(1, reader.ReadInt32());
        // WriteBytes puts no length in front, so the reader has to be told how many bytes to take.
        Assert.Equal(data, reader.ReadSpan(data.Length).ToArray());
        Assert.Equal(new string('é', 3000), reader.ReadString());
        reader.ExpectEnd();
    }

    // How the stream is cut into socket reads: "1" byte by byte, "random" seeded cuts, "whole" one read.
    [Theory]
    [InlineData("1", 64)]
    [InlineData("random", 64)]
    [InlineData("random", 8 * 1024)]
    [InlineData("whole", 16)]
    public void Frames_cut_across_reads_come_out_once_and_whole(string cuts, int initialBytes)
    {
        const int limit = 8 * 1024;
        var random = new Random(271828);
        var sent = new List<byte[]>();
        // Sizes include the type byte: 1 is a frame with an empty payload, and 8192 is the largest
        // allowed. Tiny frames stand next to full ones so that a single read can end one frame,
        // hold another and begin a third.
        foreach (int size in new[] { 1, 2, 300, limit, 5, limit - 1, 4000, 1, limit, 77 })
        {
            var body = new byte[size];
            random.NextBytes(body);
            // The type byte becomes the frame's position, 1 to 10, so a lost, repeated or swapped
            // frame is visible even between the two frames of size 1.
            body[0] = (byte)(sent.Count + 1);
            sent.Add(body);
        }
        // Each length prefix is four bytes and counts the type byte and payload, but not itself.
        byte[] stream = [.. sent.SelectMany(b => BitConverter.GetBytes(b.Length).Concat(b))];

        var buffer = new FrameReceiveBuffer(limit, initialBytes);
        var received = new List<byte[]>();
        int at = 0;
        while (at < stream.Length)
        {
            // Random reads run from 1 to 12,287 bytes, up to one and a half times the frame limit,
            // so some cuts fall inside a length prefix and others span several frames.
            int want = cuts switch { "1" => 1, "whole" => stream.Length, _ => random.Next(1, 3 * limit / 2) };
            int end = Math.Min(stream.Length, at + want);
            // A read takes what fits the free space; the rest comes with the next read.
            while (at < end)
            {
                Memory<byte> free = buffer.GetWriteMemory();
                int n = Math.Min(free.Length, end - at);
                // With no free space the loop would copy nothing and never end. Complete frames
                // are drained after every read, so what remains is at most a partial frame and the
                // buffer must find room for more.
                Assert.True(n > 0, "no room to receive into");
                stream.AsSpan(at, n).CopyTo(free.Span);
                buffer.Advance(n);
                at += n;
                FrameStatus status;
                // One read may complete several frames, so reading goes on until the buffer asks
                // for more. Each payload is copied into an array at once, as a span into the
                // buffer cannot be kept in the list.
                while ((status = buffer.TryReadFrame(out MessageType type, out ReadOnlySpan<byte> payload, out _)) == FrameStatus.Frame)
                {
                    received.Add([(byte)type, .. payload]);
                }
                // Tells a loop that ran out of bytes from one that stopped on a framing error.
                Assert.Equal(FrameStatus.NeedMore, status);
            }
        }

        Assert.Equal(sent.Count, received.Count);
        for (int i = 0; i < sent.Count; i++)
        {
            Assert.Equal(sent[i], received[i]);
        }
        Assert.False(buffer.HasPartialData);
    }

    private static string? Decode(byte[] body)
    {
        try
        {
            DataObject.FromBinary(body);
            return null;
        }
        catch (ProtocolException ex)
        {
            return ex.Message;
        }
    }

    /// <summary>The server's check of a whole-room object message carrying <paramref name="body"/>.</summary>
    private static string? Relay(byte[] body)
    {
        try
        {
            // The prefix is a room id of 0 in four bytes and a 1 for "whole room", so no recipient
            // list follows and the object starts at the sixth byte.
            ObjectMessageRequest request = RequestReader.ObjectMessage([0, 0, 0, 0, 1, .. body], ProtocolLimits.Default);
            // The check must hand on the very bytes it was given, since it validates the object
            // without rebuilding it.
            Assert.Equal(body, request.Body.ToArray());
            return null;
        }
        catch (ProtocolException ex)
        {
            return ex.Message;
        }
    }

    /// <summary>
    /// Runs the text through the reader of the named field and returns the refusal, or null if it
    /// passes. The names travel through the normal frame writers, which must therefore write an
    /// over-long text without objecting.
    /// </summary>
    private static string? TextOutcome(string field, string text)
    {
        try
        {
            switch (field)
            {
                case "key":
                    // The object is written by hand, as one entry with the key under test and a
                    // null value, so that only the reader judges the key's length.
                    DataObject.FromBinary(Encode(w =>
                    {
                        w.WriteVarUInt(1);
                        w.WriteString(text);
                        w.WriteByte(Null);
                    }));
                    break;
                case "zone": RequestReader.Login(Payload(Frames.Login(text, "Ann"))); break;
                case "user name": RequestReader.Login(Payload(Frames.Login("Marquee", text))); break;
                case "room to join": RequestReader.JoinRoom(Payload(Frames.JoinRoom(text, false))); break;
                case "room to create": RequestReader.CreateRoom(Payload(Frames.CreateRoom(new CreateRoomRequest(text, 1, 0, RoomFlags.None, true, new DataObject()))), ProtocolLimits.Default); break;
                case "private text": RequestReader.PrivateMessage(Payload(Frames.PrivateMessage(1, text))); break;
                // Not a ProtocolException, so a misspelled field in the test data fails the test
                // instead of passing for a refusal.
                default: throw new ArgumentException(field);
            }
            return null;
        }
        catch (ProtocolException ex)
        {
            return ex.Message;
        }
    }

    /// <summary>
    /// Builds a chain of containers of the given depth, with an object always outermost. Each new
    /// container is attached while still empty and filled on the next pass, so the chain depends on
    /// the parent holding that same instance.
    /// </summary>
    private static DataObject Nested(string kind, int depth)
    {
        var top = new DataObject();
        object container = top;
        for (int level = 2; level <= depth; level++)
        {
            // In "mixed" the even levels are arrays: depth 4 gives object, array, object, array.
            bool array = kind == "arrays" || (kind == "mixed" && level % 2 == 0);
            object next = array ? new DataArray() : new DataObject();
            // The guarded cases must stand before the unguarded ones of the same container type;
            // only then is the cast to DataObject in the latter certain to succeed.
            switch (container)
            {
                case DataObject o when next is DataArray a: o.PutDataArray("a", a); break;
                case DataObject o: o.PutDataObject("o", (DataObject)next); break;
                case DataArray a when next is DataArray inner: a.AddDataArray(inner); break;
                case DataArray a: a.AddDataObject((DataObject)next); break;
            }
            container = next;
        }
        return top;
    }

    /// <summary>
    /// One entry, a key length of 1, the key "k", the tag, then the value bytes as given. Nothing
    /// is checked, which is what lets rows hold cut values and unknown tags: Entry(99) is 1, 1,
    /// 'k', 99.
    /// </summary>
    private static byte[] Entry(byte type, params byte[] value) => [1, 1, (byte)'k', type, .. value];

    private static byte[] Encode(Action<PacketWriter> write)
    {
        var w = new PacketWriter(64);
        write(w);
        return w.ToArray();
    }

    /// <summary>
    /// Drops the four-byte length and the type byte, leaving what the request readers take.
    /// </summary>
    private static byte[] Payload(byte[] frame) => frame[(FrameDecoder.HeaderBytes + 1)..];
}
