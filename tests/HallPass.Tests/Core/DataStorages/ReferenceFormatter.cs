/*
 * Uses .NET's BinaryFormatter as the yardstick for PlayerDataCodec: Serialize makes bytes as the
 * reference would, and Deserialize reads bytes the codec wrote. Both go through RecordBinder,
 * which writes the test classes under the codec's class names and turns those names back into test
 * types when reading. The static constructor turns the formatter on before the first call to
 * either method.
 */
#pragma warning disable SYSLIB0011 // the reference formatter only ever runs in these tests
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using HallPass.Core.DataStorages;
using HallPass.Core.Items;

namespace HallPass.Tests.Core.DataStorages;

/// <summary>What an old build's record looked like to the reference formatter: same class name, same fields.</summary>
[Serializable]
public sealed class LegacyPlayerDataModel
{
    /// <summary>
    /// Field names are written into the record, so renaming coin or itemList would break the match
    /// with the codec.
    /// </summary>
    public int coin;
    public Dictionary<ItemIdentity, int> itemList = new();
}

/// <summary>A record of the right class name whose coin is text: readable by the format, wrong for the game.</summary>
[Serializable]
public sealed class LegacyRecordWithTextCoin
{
    public string coin = "7";
    public Dictionary<ItemIdentity, int> itemList = new();
}

/// <summary>
/// The format's reference implementation, with a binder that maps the record's names onto
/// <see cref="LegacyPlayerDataModel"/> and the game's item kinds.
/// </summary>
public static class ReferenceFormatter
{
    public const string LegacyLibrary = "OldGameLibrary, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>
    /// BinaryFormatter can refuse to work while this switch is off, so it has to be set before the
    /// first formatter is used.
    /// </summary>
    static ReferenceFormatter() =>
        AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);

    public static byte[] Serialize(object graph)
    {
        using var buffer = new MemoryStream();
        new BinaryFormatter { Binder = new RecordBinder() }.Serialize(buffer, graph);
        return buffer.ToArray();
    }

    public static object Deserialize(byte[] data) =>
        new BinaryFormatter { Binder = new RecordBinder() }.Deserialize(new MemoryStream(data));

    private sealed class RecordBinder : SerializationBinder
    {
        /// <summary>
        /// Both test classes go out under the same class name, which is how a text coin ends up in
        /// a record that otherwise looks right. A null pair keeps the formatter's own names.
        /// </summary>
        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            (assemblyName, typeName) = serializedType == typeof(LegacyPlayerDataModel) || serializedType == typeof(LegacyRecordWithTextCoin) ? (LegacyLibrary, PlayerDataCodec.ClassName)
                : serializedType == typeof(ItemIdentity) ? (LegacyLibrary, PlayerDataCodec.ItemIdentityClassName)
                : (null, null);
        }

        public override Type? BindToType(string assemblyName, string typeName)
        {
            // Arrays are bound through their element: the last two characters are cut off, the
            // rest is bound, and an array type is made from it. An unknown element stays null.
            if (typeName.EndsWith("[]", StringComparison.Ordinal))
                return BindToType(assemblyName, typeName[..^2])?.MakeArrayType();
            // Generic names carry their type arguments in the text, so they are matched by prefix
            // only. The comparer's type is taken from the default comparer for ItemIdentity, and
            // null leaves the name to the formatter.
            return typeName switch
            {
                PlayerDataCodec.ClassName => typeof(LegacyPlayerDataModel),
                PlayerDataCodec.ItemIdentityClassName => typeof(ItemIdentity),
                _ when typeName.StartsWith("System.Collections.Generic.Dictionary`2", StringComparison.Ordinal) => typeof(Dictionary<ItemIdentity, int>),
                _ when typeName.StartsWith("System.Collections.Generic.KeyValuePair`2", StringComparison.Ordinal) => typeof(KeyValuePair<ItemIdentity, int>),
                _ when typeName.StartsWith("System.Collections.Generic.EnumEqualityComparer`1", StringComparison.Ordinal) => EqualityComparer<ItemIdentity>.Default.GetType(),
                _ => null,
            };
        }
    }
}
