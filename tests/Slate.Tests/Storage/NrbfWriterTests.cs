/*
 * Writes a small object graph with NrbfWriter and reads it back with the platform's NrbfDecoder,
 * so the output is judged by an independent reader. The writer does not work from an object: the
 * caller reserves ids, announces a class with its members, and then writes the values one by one
 * in the announced order. A second test covers arguments that must be refused.
 */
using System.Formats.Nrbf;
using Slate.Storage;

namespace Slate.Tests.Storage;

public sealed class NrbfWriterTests
{
    [Fact]
    public void Written_graph_decodes_with_its_members_and_references()
    {
        using var buffer = new MemoryStream();
        using (var writer = new NrbfWriter(buffer, leaveOpen: true))
        {
            // Ids are reserved before any record is written, because the root has to refer to the
            // list before the list's own record appears.
            int root = writer.NextId(), library = writer.NextId(), name = writer.NextId(), list = writer.NextId();
            writer.WriteHeader(root);
            writer.WriteLibrary(library, "Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null");
            writer.WriteClassWithMembersAndTypes(root, "Game.Box", library,
            [
                new("count", NrbfMemberType.Primitive(NrbfPrimitiveType.Int32)),
                new("open", NrbfMemberType.Primitive(NrbfPrimitiveType.Boolean)),
                new("label", NrbfMemberType.String),
                new("nothing", NrbfMemberType.Object),
                new("boxed", NrbfMemberType.Object),
                new("items", NrbfMemberType.ObjectArray),
            ]);
            // From here, one write follows for each of the six members, in their declared order; a
            // skipped or swapped write would shift the values after it.
            writer.WriteValue(-42);
            writer.WriteValue(true);
            writer.WriteObjectString(name, "lid ü");
            writer.WriteObjectNull();
            // The member is declared as Object, so the integer carries its own type, unlike the
            // count above, whose type stands in the class record.
            writer.WriteMemberPrimitiveTyped(7);
            writer.WriteMemberReference(list);

            // The length of 2 promises two element records, which must follow directly.
            writer.WriteArraySingleObject(list, 2);
            int first = writer.NextId(), second = writer.NextId();
            writer.WriteClassWithMembersAndTypes(first, "Game.Part", library, [new("size", NrbfMemberType.Primitive(NrbfPrimitiveType.Int32))]);
            writer.WriteValue(1);
            // This reuses the member layout written under the first part's id, so only the value 2
            // follows and no member list.
            writer.WriteClassWithId(second, first);
            writer.WriteValue(2);
            writer.WriteMessageEnd();
        }

        buffer.Position = 0;
        var box = Assert.IsAssignableFrom<ClassRecord>(NrbfDecoder.Decode(buffer));
        Assert.Equal("Game.Box", box.TypeName.FullName);
        Assert.Equal(-42, box.GetInt32("count"));
        Assert.True(box.GetBoolean("open"));
        Assert.Equal("lid ü", box.GetString("label"));
        Assert.Null(box.GetRawValue("nothing"));
        Assert.Equal(7, box.GetRawValue("boxed"));
        var items = Assert.IsAssignableFrom<SZArrayRecord<SerializationRecord>>(box.GetArrayRecord("items"));
        int[] sizes = items.GetArray().Select(r => ((ClassRecord)r!).GetInt32("size")).ToArray();
        Assert.Equal([1, 2], sizes);
    }

    [Fact]
    public void Refuses_nameless_members_and_non_positive_ids()
    {
        using var writer = new NrbfWriter(new MemoryStream());
        Assert.Throws<ArgumentException>(() => writer.WriteSystemClassWithMembersAndTypes(1, "C", [new("", NrbfMemberType.Object)]));
        Assert.Throws<ArgumentOutOfRangeException>(() => writer.WriteClassWithId(0, 1));
        // Strings have a member type of their own, NrbfMemberType.String, and are refused as a
        // primitive.
        Assert.Throws<ArgumentOutOfRangeException>(() => NrbfMemberType.Primitive(NrbfPrimitiveType.String));
    }
}
