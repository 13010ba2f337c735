using Qor;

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
}
