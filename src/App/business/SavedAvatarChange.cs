using System.Text.Json;

namespace Tamblewick.App;

/// <summary>
/// One change of the saved-avatar store, as the store's journal keeps it until the whole store is written again:
/// one line of compact JSON, {"change": "add" | "status" | "delete", "user": …, then the change's own members}.
/// </summary>
internal abstract record SavedAvatarChange(string User)
{
    public abstract void ApplyTo(OrderedDictionary<string, List<SavedAvatarData>> map);

    protected abstract string Kind { get; }

    protected abstract void WriteMembers(Utf8JsonWriter writer);

    /// <summary>The change as one journal line, its line break included.</summary>
    public byte[] ToLine()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, SavedAvatarJson.WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteString("change", Kind);
            writer.WriteString("user", User);
            WriteMembers(writer);
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>The change one journal line holds (without its line break); a line that is none throws <see cref="JsonException"/>.</summary>
    public static SavedAvatarChange FromLine(ReadOnlySpan<byte> line)
    {
        var reader = new Utf8JsonReader(line);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a journal line is no object");
        string? kind = null, user = null, code = null, status = null;
        SavedAvatarData? avatar = null;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var member = reader.GetString();
            reader.Read();
            switch (member)
            {
                case "change": kind = reader.GetString(); break;
                case "user": user = reader.GetString(); break;
                case "code": code = reader.GetString(); break;
                case "status": status = reader.GetString(); break;
                case "avatar": avatar = SavedAvatarJson.ReadRecord(ref reader); break;
                default: reader.Skip(); break;
            }
        }
        if (reader.TokenType != JsonTokenType.EndObject || reader.Read()) throw new JsonException("a journal line holds more than one object");
        return (kind, user, code, status, avatar) switch
        {
            ("add", { } u, _, _, { } a) => new AvatarAdded(u, a),
            ("status", { } u, { } c, { } s, _) => new AvatarStatusSet(u, c, s),
            ("delete", { } u, { } c, _, _) => new AvatarDeleted(u, c),
            _ => throw new JsonException($"a journal line holds an incomplete change '{kind}'"),
        };
    }
}

/// <summary>A record appended to the user's list (the list made when the user has none).</summary>
internal sealed record AvatarAdded(string User, SavedAvatarData Avatar) : SavedAvatarChange(User)
{
    protected override string Kind => "add";

    public override void ApplyTo(OrderedDictionary<string, List<SavedAvatarData>> map)
    {
        if (!map.TryGetValue(User, out var list)) map[User] = list = new List<SavedAvatarData>();
        list.Add(Avatar.Copy());
    }

    protected override void WriteMembers(Utf8JsonWriter writer)
    {
        writer.WritePropertyName("avatar");
        SavedAvatarJson.WriteRecord(writer, Avatar);
    }
}

/// <summary>The status of the user's first record with the code.</summary>
internal sealed record AvatarStatusSet(string User, string Code, string Status) : SavedAvatarChange(User)
{
    protected override string Kind => "status";

    public override void ApplyTo(OrderedDictionary<string, List<SavedAvatarData>> map)
    {
        if (map.TryGetValue(User, out var list) && list.Find(a => a.BusinessCode == Code) is { } record) record.SentStatus = Status;
    }

    protected override void WriteMembers(Utf8JsonWriter writer)
    {
        writer.WriteString("code", Code);
        writer.WriteString("status", Status);
    }
}

/// <summary>The user's first record with the code removed.</summary>
internal sealed record AvatarDeleted(string User, string Code) : SavedAvatarChange(User)
{
    protected override string Kind => "delete";

    public override void ApplyTo(OrderedDictionary<string, List<SavedAvatarData>> map)
    {
        if (map.TryGetValue(User, out var list) && list.FindIndex(a => a.BusinessCode == Code) is var index and >= 0) list.RemoveAt(index);
    }

    protected override void WriteMembers(Utf8JsonWriter writer) => writer.WriteString("code", Code);
}
