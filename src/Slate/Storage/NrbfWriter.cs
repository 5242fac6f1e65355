using System.Text;

namespace Slate.Storage;

/// <summary>
/// Writes records of the binary remoting format [MS-NRBF], one call per record. The caller lays out
/// the graph: after a class record come its member values in member order (primitive values inline,
/// other members as a reference, a null or a nested record); the objects referred to follow later,
/// and the stream ends with <see cref="WriteMessageEnd"/>. Object ids are the caller's, unique and
/// positive; <see cref="NextId"/> hands out fresh ones.
/// </summary>
public sealed class NrbfWriter : IDisposable
{
    private readonly BinaryWriter writer;
    private int lastId;

    public NrbfWriter(Stream output, bool leaveOpen = false)
    {
        writer = new BinaryWriter(output, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true), leaveOpen);
    }

    /// <summary>A fresh object or library id, above every id this writer has handed out or been given.</summary>
    public int NextId() => ++lastId;

    public void WriteHeader(int rootId)
    {
        writer.Write((byte)RecordType.SerializedStreamHeader);
        writer.Write(rootId);
        writer.Write(-1); // no header objects
        writer.Write(1);  // major version
        writer.Write(0);  // minor version
    }

    public void WriteLibrary(int libraryId, string libraryName)
    {
        writer.Write((byte)RecordType.BinaryLibrary);
        writer.Write(Claim(libraryId));
        WriteString(libraryName);
    }

    /// <summary>A class of a library written earlier, with its member names and types.</summary>
    public void WriteClassWithMembersAndTypes(int objectId, string className, int libraryId, ReadOnlySpan<NrbfMember> members)
    {
        writer.Write((byte)RecordType.ClassWithMembersAndTypes);
        WriteClassInfoAndTypes(objectId, className, members);
        writer.Write(libraryId);
    }

    /// <summary>A class of the system library, with its member names and types.</summary>
    public void WriteSystemClassWithMembersAndTypes(int objectId, string className, ReadOnlySpan<NrbfMember> members)
    {
        writer.Write((byte)RecordType.SystemClassWithMembersAndTypes);
        WriteClassInfoAndTypes(objectId, className, members);
    }

    /// <summary>Another object of the class described by the record <paramref name="metadataId"/>.</summary>
    public void WriteClassWithId(int objectId, int metadataId)
    {
        writer.Write((byte)RecordType.ClassWithId);
        writer.Write(Claim(objectId));
        writer.Write(metadataId);
    }

    /// <summary>A one-dimensional array of <paramref name="length"/> elements of the given type; elements follow.</summary>
    public void WriteBinaryArray(int objectId, int length, NrbfMemberType elementType)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        writer.Write((byte)RecordType.BinaryArray);
        writer.Write(Claim(objectId));
        writer.Write((byte)0); // single-dimensional, zero-based
        writer.Write(1);       // rank
        writer.Write(length);
        writer.Write((byte)elementType.BinaryType);
        WriteAdditionalInfo(elementType);
    }

    /// <summary>A one-dimensional array of objects; <paramref name="length"/> element records follow.</summary>
    public void WriteArraySingleObject(int objectId, int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        writer.Write((byte)RecordType.ArraySingleObject);
        writer.Write(Claim(objectId));
        writer.Write(length);
    }

    public void WriteObjectString(int objectId, string value)
    {
        writer.Write((byte)RecordType.BinaryObjectString);
        writer.Write(Claim(objectId));
        WriteString(value);
    }

    public void WriteMemberReference(int idRef)
    {
        writer.Write((byte)RecordType.MemberReference);
        writer.Write(idRef);
    }

    public void WriteObjectNull() => writer.Write((byte)RecordType.ObjectNull);

    public void WriteMessageEnd()
    {
        writer.Write((byte)RecordType.MessageEnd);
        writer.Flush();
    }

    /// <summary>Member values of primitive members, written inline after their class record.</summary>
    public void WriteValue(bool value) => writer.Write(value);
    public void WriteValue(int value) => writer.Write(value);
    public void WriteValue(long value) => writer.Write(value);
    public void WriteValue(float value) => writer.Write(value);
    public void WriteValue(double value) => writer.Write(value);

    /// <summary>A primitive where the declared type says nothing (an object member or object-array element).</summary>
    public void WriteMemberPrimitiveTyped(int value)
    {
        writer.Write((byte)RecordType.MemberPrimitiveTyped);
        writer.Write((byte)NrbfPrimitiveType.Int32);
        writer.Write(value);
    }

    public void WriteMemberPrimitiveTyped(bool value)
    {
        writer.Write((byte)RecordType.MemberPrimitiveTyped);
        writer.Write((byte)NrbfPrimitiveType.Boolean);
        writer.Write(value);
    }

    public void Dispose() => writer.Dispose();

    private void WriteClassInfoAndTypes(int objectId, string className, ReadOnlySpan<NrbfMember> members)
    {
        if (string.IsNullOrEmpty(className)) throw new ArgumentException("A class needs a name", nameof(className));
        writer.Write(Claim(objectId));
        WriteString(className);
        writer.Write(members.Length);
        foreach (NrbfMember member in members)
        {
            if (string.IsNullOrEmpty(member.Name)) throw new ArgumentException("Every member needs a name", nameof(members));
            WriteString(member.Name);
        }
        foreach (NrbfMember member in members) writer.Write((byte)member.Type.BinaryType);
        foreach (NrbfMember member in members) WriteAdditionalInfo(member.Type);
    }

    private void WriteAdditionalInfo(NrbfMemberType type)
    {
        switch (type.BinaryType)
        {
            case NrbfBinaryType.Primitive:
            case NrbfBinaryType.PrimitiveArray:
                writer.Write((byte)type.PrimitiveType);
                break;
            case NrbfBinaryType.SystemClass:
                WriteString(type.ClassName!);
                break;
            case NrbfBinaryType.Class:
                WriteString(type.ClassName!);
                writer.Write(type.LibraryId);
                break;
        }
    }

    // Length-prefixed string: UTF-8 bytes after their count in 7-bit groups, as BinaryWriter writes it.
    private void WriteString(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        writer.Write(value);
    }

    private int Claim(int id)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(id);
        if (id > lastId) lastId = id;
        return id;
    }

    private enum RecordType : byte
    {
        SerializedStreamHeader = 0,
        ClassWithId = 1,
        SystemClassWithMembersAndTypes = 4,
        ClassWithMembersAndTypes = 5,
        BinaryObjectString = 6,
        BinaryArray = 7,
        MemberPrimitiveTyped = 8,
        MemberReference = 9,
        ObjectNull = 10,
        MessageEnd = 11,
        BinaryLibrary = 12,
        ArraySingleObject = 16,
    }
}
