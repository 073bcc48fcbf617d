namespace Vantor;

/// <summary>The forms of a made id: one or two 31-bit draws as decimal text, or a GUID text.</summary>
public enum IdType
{
    randomDWORD = 0,
    randomQWORD = 1,
    randomGUID = 2,
}
