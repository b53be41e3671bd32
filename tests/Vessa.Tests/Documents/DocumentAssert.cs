using System.Text.Json.Nodes;

namespace Vessa.Tests.Documents;

internal static class DocumentAssert
{
    /// <summary>Same JSON: same keys (in any order), same values, numbers by value.</summary>
    public static void SameJson(string expected, string actual)
    {
        var same = JsonNode.DeepEquals(JsonNode.Parse(expected), JsonNode.Parse(actual));
        Assert.True(same, "The documents differ. Written:\n" + actual);
    }
}
