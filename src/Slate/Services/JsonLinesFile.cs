using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Slate.Services;

/// <summary>
/// An append-only file of JSON objects, one a line, shared by the sinks. Any thread may append; each line is
/// written whole under one lock and flushed. A failing write is logged once for the file's lifetime and the
/// line is dropped, so a read-only disk never stops the game.
/// </summary>
internal sealed class JsonLinesFile
{
    // Keeps letters of every script readable in the file; quotes, backslashes and control characters are still escaped.
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly object gate = new();
    private readonly LogBook? log;
    private bool failureLogged;

    public JsonLinesFile(string path, LogBook? log)
    {
        Path = path;
        this.log = log;
    }

    public string Path { get; }

    /// <summary>The UTC time stamp written into every line.</summary>
    public static string Timestamp(DateTime utc) => utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    /// <summary>Appends the object that <paramref name="writeMembers"/> fills; false when the write failed.</summary>
    public bool Append(Action<Utf8JsonWriter> writeMembers)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var json = new Utf8JsonWriter(buffer, WriterOptions))
        {
            json.WriteStartObject();
            writeMembers(json);
            json.WriteEndObject();
        }

        lock (gate)
        {
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
                using var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                stream.Write(buffer.WrittenSpan);
                stream.WriteByte((byte)'\n');
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!failureLogged)
                {
                    failureLogged = true;
                    string text = "Cannot append to " + Path + " (further failures are not logged): " + e.Message;
                    if (log is not null) log.Write(LogLevel.Error, text);
                    else Log.Error(text);
                }
                return false;
            }
        }
    }

    /// <summary>Replaces unpaired surrogates, which JSON text cannot carry, with U+FFFD.</summary>
    public static string Clean(string text)
    {
        StringBuilder? clean = null;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                clean?.Append(c).Append(text[i + 1]);
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                clean ??= new StringBuilder(text, 0, i, text.Length);
                clean.Append('\uFFFD');
            }
            else clean?.Append(c);
        }
        return clean?.ToString() ?? text;
    }

    public static void WriteString(Utf8JsonWriter json, string name, string? value)
    {
        if (value is null) json.WriteNull(Clean(name));
        else json.WriteString(Clean(name), Clean(value));
    }

    /// <summary>Writes a number; JSON has no NaN or infinities, so those are written as the strings "NaN", "Infinity", "-Infinity".</summary>
    public static void WriteNumber(Utf8JsonWriter json, string name, double value)
    {
        if (double.IsFinite(value)) json.WriteNumber(Clean(name), value);
        else json.WriteString(Clean(name), value.ToString(CultureInfo.InvariantCulture));
    }

    public static void WriteNumber(Utf8JsonWriter json, string name, float value)
    {
        if (float.IsFinite(value)) json.WriteNumber(Clean(name), value);
        else json.WriteString(Clean(name), value.ToString(CultureInfo.InvariantCulture));
    }
}
