namespace Slate.Storage;

/// <summary>How a member's type is described in a class record of the binary remoting format.</summary>
public enum NrbfBinaryType : byte
{
    Primitive = 0,
    String = 1,
    Object = 2,
    SystemClass = 3,
    Class = 4,
    ObjectArray = 5,
    StringArray = 6,
    PrimitiveArray = 7,
}

/// <summary>Primitive type codes of the binary remoting format (4 is unused by the format).</summary>
public enum NrbfPrimitiveType : byte
{
    Boolean = 1,
    Byte = 2,
    Char = 3,
    Decimal = 5,
    Double = 6,
    Int16 = 7,
    Int32 = 8,
    Int64 = 9,
    SByte = 10,
    Single = 11,
    TimeSpan = 12,
    DateTime = 13,
    UInt16 = 14,
    UInt32 = 15,
    UInt64 = 16,
    Null = 17,
    String = 18,
}

/// <summary>
/// A member's binary type with its additional type information: the primitive type of primitives and
/// primitive arrays, the class name of system classes, the class name and library of other classes.
/// </summary>
public readonly record struct NrbfMemberType
{
    private NrbfMemberType(NrbfBinaryType binaryType, NrbfPrimitiveType primitiveType, string? className, int libraryId)
    {
        BinaryType = binaryType;
        PrimitiveType = primitiveType;
        ClassName = className;
        LibraryId = libraryId;
    }

    public NrbfBinaryType BinaryType { get; }
    public NrbfPrimitiveType PrimitiveType { get; }
    public string? ClassName { get; }
    public int LibraryId { get; }

    public static NrbfMemberType String => new(NrbfBinaryType.String, 0, null, 0);
    public static NrbfMemberType Object => new(NrbfBinaryType.Object, 0, null, 0);
    public static NrbfMemberType ObjectArray => new(NrbfBinaryType.ObjectArray, 0, null, 0);
    public static NrbfMemberType StringArray => new(NrbfBinaryType.StringArray, 0, null, 0);

    public static NrbfMemberType Primitive(NrbfPrimitiveType type) =>
        new(NrbfBinaryType.Primitive, CheckPrimitive(type), null, 0);

    public static NrbfMemberType PrimitiveArray(NrbfPrimitiveType type) =>
        new(NrbfBinaryType.PrimitiveArray, CheckPrimitive(type), null, 0);

    /// <summary>A class of the system library; generic arguments go inside the name.</summary>
    public static NrbfMemberType SystemClass(string className) =>
        new(NrbfBinaryType.SystemClass, 0, CheckName(className), 0);

    /// <summary>A class of the library written earlier in the stream with id <paramref name="libraryId"/>.</summary>
    public static NrbfMemberType Class(string className, int libraryId)
    {
        if (libraryId <= 0) throw new ArgumentOutOfRangeException(nameof(libraryId), libraryId, "Library ids are positive");
        return new(NrbfBinaryType.Class, 0, CheckName(className), libraryId);
    }

    private static NrbfPrimitiveType CheckPrimitive(NrbfPrimitiveType type) =>
        type is NrbfPrimitiveType.Null or NrbfPrimitiveType.String || !Enum.IsDefined(type)
            ? throw new ArgumentOutOfRangeException(nameof(type), type, "Not a primitive member type")
            : type;

    private static string CheckName(string className) =>
        string.IsNullOrEmpty(className) ? throw new ArgumentException("A class needs a name", nameof(className)) : className;
}

/// <summary>One member of a class record: its name and its type.</summary>
public readonly record struct NrbfMember(string Name, NrbfMemberType Type);
