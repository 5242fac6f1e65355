using System.Formats.Nrbf;
using HallPass.Core.Items;
using Slate.Storage;

namespace HallPass.Core.DataStorages;

/// <summary>
/// The player record in the binary remoting format: the class
/// <c>Assets.Scripts.Core.DataStorages.PlayerDataModel</c> of the game's library with <c>coin</c>
/// (Int32) and <c>itemList</c>, the map in the standard serialised dictionary form (Version,
/// Comparer, HashSize, KeyValuePairs of key/value pairs whose keys are the item kind's enum record).
/// Reading goes by member names and types, never by loading types from the file.
/// </summary>
public static class PlayerDataCodec
{
    public const string LibraryName = "HallPass, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
    public const string ClassName = "Assets.Scripts.Core.DataStorages.PlayerDataModel";
    public const string ItemIdentityClassName = "Assets.Scripts.Core.Items.ItemIdentity";

    private const string SystemLibraryName = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    private const string KeyArgument = "[" + ItemIdentityClassName + ", " + LibraryName + "]";
    private const string ValueArgument = "[System.Int32, " + SystemLibraryName + "]";
    private const string DictionaryClassName = "System.Collections.Generic.Dictionary`2[" + KeyArgument + "," + ValueArgument + "]";
    private const string ComparerClassName = "System.Collections.Generic.EnumEqualityComparer`1[" + KeyArgument + "]";
    private const string PairClassName = "System.Collections.Generic.KeyValuePair`2[" + KeyArgument + "," + ValueArgument + "]";

    private const int HeaderSize = 17;
    private const byte ObjectNullRecord = 10;
    private const byte MessageEndRecord = 11;

    private static readonly NrbfMember[] RecordMembers =
    [
        new("coin", NrbfMemberType.Primitive(NrbfPrimitiveType.Int32)),
        new("itemList", NrbfMemberType.SystemClass(DictionaryClassName)),
    ];

    private static readonly NrbfMember[] DictionaryMembers =
    [
        new("Version", NrbfMemberType.Primitive(NrbfPrimitiveType.Int32)),
        new("Comparer", NrbfMemberType.SystemClass(ComparerClassName)),
        new("HashSize", NrbfMemberType.Primitive(NrbfPrimitiveType.Int32)),
        new("KeyValuePairs", NrbfMemberType.SystemClass(PairClassName + "[]")),
    ];

    private static readonly NrbfMember[] EnumMembers = [new("value__", NrbfMemberType.Primitive(NrbfPrimitiveType.Int32))];

    public static byte[] Write(PlayerDataModel model)
    {
        using var buffer = new MemoryStream();
        Write(buffer, model);
        return buffer.ToArray();
    }

    public static void Write(Stream output, PlayerDataModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        using var nrbf = new NrbfWriter(output, leaveOpen: true);
        int rootId = nrbf.NextId();
        int libraryId = nrbf.NextId();
        nrbf.WriteHeader(rootId);
        nrbf.WriteLibrary(libraryId, LibraryName);

        NrbfMember[] pairMembers =
        [
            new("key", NrbfMemberType.Class(ItemIdentityClassName, libraryId)),
            new("value", NrbfMemberType.Primitive(NrbfPrimitiveType.Int32)),
        ];

        nrbf.WriteClassWithMembersAndTypes(rootId, ClassName, libraryId, RecordMembers);
        nrbf.WriteValue(model.coin);
        if (model.itemList is not { } items)
        {
            nrbf.WriteObjectNull();
            nrbf.WriteMessageEnd();
            return;
        }
        int dictionaryId = nrbf.NextId();
        nrbf.WriteMemberReference(dictionaryId);

        int comparerId = nrbf.NextId();
        int pairsId = nrbf.NextId();
        nrbf.WriteSystemClassWithMembersAndTypes(dictionaryId, DictionaryClassName, DictionaryMembers);
        nrbf.WriteValue(items.Count);
        nrbf.WriteMemberReference(comparerId);
        nrbf.WriteValue(BucketCount(items.Count));
        nrbf.WriteMemberReference(pairsId);

        // Enum comparers of 32-bit enums carry no members.
        nrbf.WriteSystemClassWithMembersAndTypes(comparerId, ComparerClassName, []);

        nrbf.WriteBinaryArray(pairsId, items.Count, NrbfMemberType.SystemClass(PairClassName));
        int firstPairId = 0, firstKeyId = 0;
        foreach (KeyValuePair<ItemIdentity, int> pair in items)
        {
            int pairId = nrbf.NextId();
            int keyId = nrbf.NextId();
            if (firstPairId == 0)
            {
                firstPairId = pairId;
                firstKeyId = keyId;
                nrbf.WriteSystemClassWithMembersAndTypes(pairId, PairClassName, pairMembers);
                nrbf.WriteClassWithMembersAndTypes(keyId, ItemIdentityClassName, libraryId, EnumMembers);
            }
            else
            {
                nrbf.WriteClassWithId(pairId, firstPairId);
                nrbf.WriteClassWithId(keyId, firstKeyId);
            }
            nrbf.WriteValue((int)pair.Key);
            nrbf.WriteValue(pair.Value);
        }
        nrbf.WriteMessageEnd();
    }

    /// <summary>
    /// Reads one record from the start of <paramref name="data"/>; bytes after the stream's end record
    /// are ignored. A stream whose root is null gives null.
    /// </summary>
    /// <exception cref="InvalidDataException">The data is unreadable or holds something other than a player record.</exception>
    public static PlayerDataModel? Read(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (IsNullRoot(data)) return null;

        SerializationRecord root;
        try
        {
            root = NrbfDecoder.Decode(new MemoryStream(data, writable: false));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException("The data is not a readable record stream: " + e.Message, e);
        }

        if (root is not ClassRecord record || record.TypeName.FullName != ClassName)
            throw new InvalidDataException("The stream holds " + Describe(root) + ", not a player record");

        try
        {
            return new PlayerDataModel
            {
                coin = Int32Member(record, "coin"),
                itemList = ReadItems(record),
            };
        }
        catch (Exception e) when (e is not InvalidDataException and not OutOfMemoryException)
        {
            throw new InvalidDataException("The player record is malformed: " + e.Message, e);
        }
    }

    private static Dictionary<ItemIdentity, int> ReadItems(ClassRecord record)
    {
        var items = new Dictionary<ItemIdentity, int>();
        object? raw = Member(record, "itemList");
        if (raw is null) return items;
        if (raw is not ClassRecord map)
            throw new InvalidDataException("itemList is " + Describe(raw) + ", not a dictionary record");

        // The serialised dictionary form: Version, Comparer and HashSize always; KeyValuePairs exactly
        // when HashSize (the bucket count, never below the entry count) is above 0. A map that breaks this
        // is damaged, not empty: reading it as empty would let the next save erase every owned item.
        Int32Member(map, "Version");
        Member(map, "Comparer");
        int hashSize = Int32Member(map, "HashSize");
        if (hashSize < 0) throw new InvalidDataException("itemList declares a negative HashSize " + hashSize);
        if (!map.HasMember("KeyValuePairs"))
        {
            if (hashSize == 0) return items; // a dictionary that never held anything
            throw new InvalidDataException("itemList declares HashSize " + hashSize + " but has no KeyValuePairs");
        }
        if (hashSize == 0) throw new InvalidDataException("itemList has KeyValuePairs but declares HashSize 0");
        if (map.GetRawValue("KeyValuePairs") is not SZArrayRecord<SerializationRecord> array)
            throw new InvalidDataException("KeyValuePairs of itemList is not an array of pair records");
        if (array.Length > hashSize)
            throw new InvalidDataException("itemList holds " + array.Length + " pairs but declares HashSize " + hashSize);

        foreach (SerializationRecord? element in array.GetArray())
        {
            if (element is not ClassRecord pair)
                throw new InvalidDataException("An entry of itemList is " + Describe(element) + ", not a key/value pair");
            var key = (ItemIdentity)EnumMember(pair, "key");
            if (!items.TryAdd(key, Int32Member(pair, "value")))
                throw new InvalidDataException("itemList holds the key " + key + " twice");
        }
        return items;
    }

    private static object? Member(ClassRecord record, string name) =>
        record.HasMember(name)
            ? record.GetRawValue(name)
            : throw new InvalidDataException(record.TypeName.FullName + " has no member " + name);

    private static int Int32Member(ClassRecord record, string name) =>
        Member(record, name) is int value
            ? value
            : throw new InvalidDataException("Member " + name + " of " + record.TypeName.FullName + " is not an Int32");

    // A boxed enum is its own class record with the single member value__; a plain Int32 is accepted too.
    private static int EnumMember(ClassRecord record, string name) => Member(record, name) switch
    {
        int value => value,
        ClassRecord boxed when boxed.HasMember("value__") && boxed.GetRawValue("value__") is int value => value,
        var other => throw new InvalidDataException("Member " + name + " of " + record.TypeName.FullName + " is " + Describe(other) + ", not a 32-bit enum"),
    };

    private static string Describe(object? value) => value switch
    {
        null => "null",
        ClassRecord c => "a " + c.TypeName.FullName,
        SerializationRecord r => "a " + r.RecordType + " record",
        _ => "a " + value.GetType().Name,
    };

    // Header, then a lone null record and the end record: the decoder has no record for such a root.
    private static bool IsNullRoot(byte[] data) =>
        data.Length >= HeaderSize + 2 && data[0] == 0 && data[HeaderSize] == ObjectNullRecord && data[HeaderSize + 1] == MessageEndRecord;

    // The bucket count a dictionary of this size would have: the smallest prime not below the count (at least 3).
    private static int BucketCount(int count)
    {
        for (int candidate = Math.Max(count, 3); ; candidate++)
        {
            if (IsPrime(candidate)) return candidate;
        }
    }

    private static bool IsPrime(int n)
    {
        if (n % 2 == 0) return n == 2;
        for (int d = 3; d * d <= n; d += 2)
        {
            if (n % d == 0) return false;
        }
        return true;
    }
}
