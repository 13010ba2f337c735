namespace Fennel.Game.Save;

/// <summary>Base of every root object stored by <see cref="BinaryDataManager{T}"/>: a class record with one string-array member.</summary>
[Serializable]
public abstract class BinaryData
{
    /// <summary>Fills a freshly created object with its default content.</summary>
    public virtual void SetupDefault() { }

    /// <summary>Name of the string-array member in the stored class record.</summary>
    internal abstract string MemberName { get; }

    /// <summary>The string-array member's elements.</summary>
    internal abstract string?[] Values { get; set; }

    /// <summary>Whether a decoded object holds what its kind expects; when not, why.</summary>
    internal virtual bool IsValid(out string error)
    {
        error = "";
        return true;
    }

    /// <summary>
    /// Whether this object holds further progress than <paramref name="other"/> (of the same kind); when
    /// it does, how, in a few words for the log. Kinds without a notion of progress never do.
    /// </summary>
    internal virtual bool IsFurtherThan(BinaryData other, out string how)
    {
        how = "";
        return false;
    }
}
