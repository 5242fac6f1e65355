/*
 * Checks that PlayerDataCodec turns a coin balance and item counts into bytes that both its own
 * Read and .NET's BinaryFormatter understand, and that bad bytes end in InvalidDataException. The
 * Records rows travel three ways: codec to codec, codec to reference, and reference to codec.
 * Model and Legacy build the same content for the two sides, so a difference can only come from
 * the encoding. The remaining tests take a good record, cut it, flip bytes in it or patch one
 * value, and look only at what Read returns or throws. The work is done on byte arrays in memory,
 * without a game host.
 */
using HallPass.Core.DataStorages;
using HallPass.Core.Items;
using Slate.Storage;

namespace HallPass.Tests.Core.DataStorages;

public sealed class PlayerDataCodecTests
{
    /// <summary>
    /// Rows run from an empty map to twelve kinds. Negative counts, a coin value of -1 and the
    /// masks Anything and Nothing are deliberate: the codec has to carry them unchanged, because
    /// dropping such values happens later, when PlayerData loads the record.
    /// </summary>
    public static TheoryData<int, (ItemIdentity, int)[]> Records => new()
    {
        { 0, [] },
        { 5, [(ItemIdentity.Coin, 2)] },
        { int.MaxValue, [(ItemIdentity.Spray, 4), (ItemIdentity.Key, 1), (ItemIdentity.Bone, -3)] },
        {
            -1,
            [
                (ItemIdentity.Coin, 1), (ItemIdentity.Scissors, 2), (ItemIdentity.Soda, 3), (ItemIdentity.CassetteTape, 4),
                (ItemIdentity.AlarmClock, 5), (ItemIdentity.Food, 6), (ItemIdentity.Key, 7), (ItemIdentity.Spray, 8),
                (ItemIdentity.Bone, 9), (ItemIdentity.MediumSpeaker, 10), (ItemIdentity.Anything, 11), (ItemIdentity.Nothing, 12),
            ]
        },
    };

    /// <summary>
    /// ToDictionary throws on a repeated key, so a row may list a kind only once.
    /// </summary>
    private static PlayerDataModel Model(int coin, params (ItemIdentity Kind, int Count)[] items) =>
        new() { coin = coin, itemList = items.ToDictionary(i => i.Kind, i => i.Count) };

    private static LegacyPlayerDataModel Legacy(int coin, (ItemIdentity Kind, int Count)[] items) =>
        new() { coin = coin, itemList = items.ToDictionary(i => i.Kind, i => i.Count) };

    /// <summary>
    /// The dictionaries are compared by content, so the order in which pairs were stored does not
    /// matter.
    /// </summary>
    private static void AssertSame(int coin, (ItemIdentity Kind, int Count)[] items, PlayerDataModel? read)
    {
        // Read answers null for a null root, so this has to come before the members are touched.
        Assert.NotNull(read);
        Assert.Equal(coin, read.coin);
        Assert.Equal(items.ToDictionary(i => i.Kind, i => i.Count), read.itemList);
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void Record_reads_back_as_written(int coin, (ItemIdentity, int)[] items)
    {
        AssertSame(coin, items, PlayerDataCodec.Read(PlayerDataCodec.Write(Model(coin, items))));
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void Reference_implementation_reads_our_file(int coin, (ItemIdentity, int)[] items)
    {
        // IsType wants exactly this class. The binder hands it out only when the class name in the
        // bytes equals PlayerDataCodec.ClassName, so a codec that wrote another name would fail
        // here.
        var read = Assert.IsType<LegacyPlayerDataModel>(ReferenceFormatter.Deserialize(PlayerDataCodec.Write(Model(coin, items))));

        Assert.Equal(coin, read.coin);
        Assert.Equal(items.ToDictionary(i => i.Item1, i => i.Item2), read.itemList);
        read.itemList[ItemIdentity.Soda] = 99; // the dictionary came back usable, comparer included
        Assert.Equal(99, read.itemList[ItemIdentity.Soda]);
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void Record_written_by_the_reference_implementation_loads(int coin, (ItemIdentity, int)[] items)
    {
        // Covers the shortened form too: a dictionary that never held anything has no pair array.
        AssertSame(coin, items, PlayerDataCodec.Read(ReferenceFormatter.Serialize(Legacy(coin, items))));
    }

    [Fact]
    public void Reference_record_whose_items_were_all_used_up_loads_empty()
    {
        // Its map keeps its buckets (HashSize above 0) with an empty pair array.
        LegacyPlayerDataModel legacy = Legacy(8, [(ItemIdentity.Soda, 1), (ItemIdentity.Key, 1)]);
        // Removing both entries, rather than starting with an empty dictionary, is what produces
        // the unusual form: the count is 0 but the buckets stay allocated.
        legacy.itemList.Remove(ItemIdentity.Soda);
        legacy.itemList.Remove(ItemIdentity.Key);

        AssertSame(8, [], PlayerDataCodec.Read(ReferenceFormatter.Serialize(legacy)));
    }

    [Fact]
    public void File_rewritten_in_place_with_fewer_kinds_reads_as_the_newer_record()
    {
        byte[] older = PlayerDataCodec.Write(Model(100, (ItemIdentity.Key, 1), (ItemIdentity.Soda, 2), (ItemIdentity.Food, 3)));
        byte[] newer = PlayerDataCodec.Write(Model(40, (ItemIdentity.Key, 1)));
        // Guards the setup: if the newer record were not shorter, no tail of the older one would
        // remain and the test would prove nothing.
        Assert.True(newer.Length < older.Length);

        // The result starts with the whole newer record, end record included, followed by the last
        // bytes of the older one. Read has to stop at the first end record and ignore what
        // follows, giving 40 coins and one key.
        byte[] overwritten = (byte[])older.Clone();
        newer.CopyTo(overwritten, 0);

        AssertSame(40, [(ItemIdentity.Key, 1)], PlayerDataCodec.Read(overwritten));
    }

    [Fact]
    public void Null_root_reads_as_null()
    {
        using var buffer = new MemoryStream();
        using (var writer = new NrbfWriter(buffer, leaveOpen: true))
        {
            // A header, a null where the root object belongs and an end record form a complete
            // stream, so Read has to answer null here instead of throwing.
            writer.WriteHeader(writer.NextId());
            writer.WriteObjectNull();
            writer.WriteMessageEnd();
        }

        Assert.Null(PlayerDataCodec.Read(buffer.ToArray()));
    }

    [Fact]
    public void Null_dictionary_reads_as_empty()
    {
        // Write has to accept a null itemList, and Read has to hand back an empty dictionary in
        // its place, so code using a loaded record can index it without a null check.
        PlayerDataModel? read = PlayerDataCodec.Read(PlayerDataCodec.Write(new PlayerDataModel { coin = 3, itemList = null! }));

        AssertSame(3, [], read);
    }

    /// <summary>
    /// The first value of a row only labels a failure. The rows fail at different depths: no bytes
    /// at all, bytes of another format, a record that stops early, a sound stream with a foreign
    /// root, and finally the right class name with a string where coin should be a number.
    /// </summary>
    public static TheoryData<string, byte[]> Unreadable()
    {
        byte[] good = PlayerDataCodec.Write(Model(7, (ItemIdentity.Key, 1)));
        return new()
        {
            { "empty", [] },
            { "text", "coin=7"u8.ToArray() },
            { "truncated", good[..(good.Length / 2)] },
            { "no end record", good[..^1] },
            { "another class", ReferenceFormatter.Serialize(new List<int> { 1, 2 }) },
            { "a string", ReferenceFormatter.Serialize("PlayerData") },
            { "wrong member type", ReferenceFormatter.Serialize(new LegacyRecordWithTextCoin()) },
        };
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void Unreadable_or_foreign_data_throws_a_clear_error(string what, byte[] data)
    {
        // Throws accepts only this exact exception type, so an EndOfStreamException or a cast
        // error escaping from the reader would fail the test.
        var error = Assert.Throws<InvalidDataException>(() => PlayerDataCodec.Read(data));
        Assert.False(string.IsNullOrWhiteSpace(error.Message), what);
    }

    [Fact]
    public void Every_cut_of_a_valid_record_is_rejected_as_unreadable()
    {
        byte[] good = PlayerDataCodec.Write(Model(42, (ItemIdentity.Spray, 4), (ItemIdentity.Key, 1), (ItemIdentity.Bone, 2)));
        // The loop stops one short of the full length, because the uncut record is valid. Cut 0 is
        // the empty array.
        for (int cut = 0; cut < good.Length; cut++)
        {
            byte[] part = good[..cut];
            // A null here means Read returned a record from incomplete bytes. The type test below
            // fails on null too, and the message then says "a record".
            Exception? error = Record.Exception(() => PlayerDataCodec.Read(part));
            Assert.True(error is InvalidDataException, $"a record cut at {cut} of {good.Length} bytes gave {error?.GetType().Name ?? "a record"}");
        }
    }

    [Fact]
    public void Every_one_byte_damage_is_read_or_refused_as_unreadable_never_thrown_another_way()
    {
        byte[] good = PlayerDataCodec.Write(Model(42, (ItemIdentity.Spray, 4), (ItemIdentity.Key, 1), (ItemIdentity.Bone, 2)));
        // Two damages flip the lowest or highest bit and three overwrite the byte. A byte of 0x2A
        // becomes 0x2B, 0xAA, 0x00, 0xFF and 0x7F in turn.
        foreach (Func<byte, byte> damage in new Func<byte, byte>[] { b => (byte)(b ^ 0x01), b => (byte)(b ^ 0x80), _ => 0x00, _ => 0xFF, _ => 0x7F })
        {
            for (int at = 0; at < good.Length; at++)
            {
                byte[] damaged = (byte[])good.Clone();
                damaged[at] = damage(damaged[at]);
                Exception? error = Record.Exception(() => PlayerDataCodec.Read(damaged));
                // No error is also a pass: damage to a plain value still leaves a readable record,
                // for example 42 coins turning into 43, and an overwrite may leave the byte as it
                // was. Only another exception type fails.
                Assert.True(error is null or InvalidDataException, $"byte {at} set to {damaged[at]:X2} gave {error}");
            }
        }
    }

    [Fact]
    public void Foreign_root_names_what_it_holds()
    {
        // The root's class name has to reach the message, so that a log line tells which kind of
        // data was found.
        var error = Assert.Throws<InvalidDataException>(() => PlayerDataCodec.Read(ReferenceFormatter.Serialize(new List<int>())));
        Assert.Contains("List", error.Message, StringComparison.Ordinal);
    }

    /// <summary><paramref name="data"/> with one bit flipped in the first letter of the member name <paramref name="member"/>.</summary>
    internal static byte[] WithMemberNameFlipped(byte[] data, string member)
    {
        // Names are stored behind a length byte. Including it in the search keeps "value" (length
        // 5) from matching the start of "value__" (length 7), and "Version" from matching the text
        // inside an assembly name.
        byte[] name = [(byte)member.Length, .. System.Text.Encoding.ASCII.GetBytes(member)];
        int at = data.AsSpan().IndexOf(name);
        Assert.True(at >= 0, "no member " + member + " in the record");
        byte[] flipped = (byte[])data.Clone();
        // Index at holds the length byte, so at + 1 is the first letter: "coin" becomes "boin".
        // The length stays right, which leaves the name as the only thing wrong.
        flipped[at + 1] ^= 0x01;
        return flipped;
    }

    /// <summary>Our record of two owned kinds (Version 2, HashSize 3) with the map's HashSize set to <paramref name="hashSize"/>.</summary>
    internal static byte[] TwoKindsWithHashSize(int hashSize)
    {
        byte[] data = PlayerDataCodec.Write(Model(5, (ItemIdentity.Key, 1), (ItemIdentity.Soda, 2)));
        // The map's values: Version 2, a reference to the comparer, HashSize 3, a reference to the pairs.
        for (int at = 0; at + 14 <= data.Length; at++)
        {
            // The pattern spans 14 bytes: Version in 0 to 3, a reference tag at 4 with its id in 5
            // to 8, HashSize in 9 to 12, and the next reference tag at 13. That is why the loop
            // ends at Length - 14.
            if (BitConverter.ToInt32(data, at) == 2 && data[at + 4] == 0x09 && BitConverter.ToInt32(data, at + 9) == 3 && data[at + 13] == 0x09)
            {
                BitConverter.GetBytes(hashSize).CopyTo(data, at + 9);
                return data;
            }
        }
        throw new InvalidOperationException("the map's values were not found");
    }

    public static TheoryData<string, string> MemberNames()
    {
        var table = new TheoryData<string, string>();
        foreach (string writer in new[] { "ours", "reference" })
        {
            // Two writers times nine names give 18 rows, covering the record, its map, the pairs
            // and the field inside the enum.
            foreach (string member in new[] { "coin", "itemList", "Version", "Comparer", "HashSize", "KeyValuePairs", "key", "value", "value__" })
                table.Add(writer, member);
        }
        return table;
    }

    [Theory]
    [MemberData(nameof(MemberNames))]
    public void One_flipped_bit_in_any_member_name_is_refused_not_read_as_empty(string writer, string member)
    {
        (ItemIdentity, int)[] owned = [(ItemIdentity.Key, 1), (ItemIdentity.Soda, 2)];
        byte[] good = writer == "ours" ? PlayerDataCodec.Write(Model(5, owned)) : ReferenceFormatter.Serialize(Legacy(5, owned));

        byte[] damaged = WithMemberNameFlipped(good, member);

        Assert.Throws<InvalidDataException>(() => PlayerDataCodec.Read(damaged));
        // The comparison with the reference is limited to the map's own four names; for the others
        // only the codec's refusal is checked.
        if (member is "Version" or "Comparer" or "HashSize" or "KeyValuePairs")
            Assert.ThrowsAny<Exception>(() => ReferenceFormatter.Deserialize(damaged)); // the reference refuses these maps too
    }

    /// <summary>
    /// Two pairs are stored in each case. Sizes 0, -1 and 1 cannot hold them, while 3 can, so a
    /// size above the pair count is fine.
    /// </summary>
    [Theory]
    [InlineData(0, "HashSize 0")]
    [InlineData(-1, "negative")]
    [InlineData(1, "2 pairs")]
    public void A_map_whose_declared_size_disagrees_with_its_pairs_is_damaged(int hashSize, string named)
    {
        // Writing back the 3 that was already there shows that the search hit HashSize and not
        // some other bytes.
        Assert.Equal(2, PlayerDataCodec.Read(TwoKindsWithHashSize(3))!.itemList.Count); // the patch itself keeps a good file good

        var error = Assert.Throws<InvalidDataException>(() => PlayerDataCodec.Read(TwoKindsWithHashSize(hashSize)));
        Assert.Contains(named, error.Message, StringComparison.Ordinal);
    }
}
