namespace Fennel.Game.Save;

/// <summary>The save file's root object: the formatted JSON of the player record as the single element of <see cref="data"/>.</summary>
[Serializable]
public sealed class LocalData : BinaryData
{
    public string?[] data = new string?[1];

    public override void SetupDefault() => data[0] = JsonTool.SerializeObject(new UserData());

    internal override string MemberName => nameof(data);

    internal override string?[] Values
    {
        get => data;
        set => data = value;
    }

    /// <summary>Further on when the record is at a later level than the other's.</summary>
    internal override bool IsFurtherThan(BinaryData other, out string how)
    {
        how = "";
        if (other is not LocalData o || !RecordReader.TryRead(data[0] ?? "", out var mine, out _, null)
            || !RecordReader.TryRead(o.data[0] ?? "", out var theirs, out _, null)
            || mine.currentLevel <= theirs.currentLevel) return false;
        how = $"it is at level {mine.currentLevel}, the save at level {theirs.currentLevel}";
        return true;
    }

    /// <summary>One JSON text of a player record that the record's reader can read.</summary>
    internal override bool IsValid(out string error)
    {
        if (data.Length != 1 || data[0] is null) { error = "the record array must hold exactly one text"; return false; }
        return RecordReader.TryRead(data[0]!, out _, out error, null);
    }
}
