namespace Snowpack;

/// <summary>What a <see cref="Save"/> record is built for.</summary>
public enum SaveType
{
    SKIN = 0,
}
