namespace Snowpack.WriteLoop;

/// <summary>The two contents the loop alternates between; the tests check for exactly these.</summary>
internal static class WriteLoopContent
{
    public const string RoundKey = "round";
    public const string PayloadKey = "payload";

    public static string Payload(bool a, int size) => new(a ? 'a' : 'b', size);

    public static List<int> Skins(bool a, int count)
    {
        var list = new List<int>(count);
        for (var i = 0; i < count; i++)
        {
            list.Add(a ? i : 100_000 + i);
        }
        return list;
    }
}
