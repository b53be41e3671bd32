/*
 * Builds a chat section from JSON in two passes over the block list. Create makes and names every
 * block, then Link resolves the "next" names to those blocks, so a link may point forward,
 * backward or to its own block. A Reader holds the section and the name table for a single read,
 * and the helpers below it check each value's JSON type. The first fault throws, so a caller never
 * receives a half-built section.
 */
using System.Numerics;
using System.Text.Json;
using PhoneEditor;

namespace Zephra.Pack;

/// <summary>
/// Reads a phone chat written as JSON (the form is in this tool's README) into a chat section, made the
/// way the chat editor makes one: blocks created in order (so numbered 0, 1, 2, ...), named by the
/// section's unique-name rule, linked by name. Every fault is a <see cref="PackException"/> naming the
/// file and the block.
/// </summary>
public static class ChatJson
{
    /// <summary>
    /// The keys each kind of object may have, compared with case. An Answer has "options" where a
    /// Dialogue has "content" and "next".
    /// </summary>
    private static readonly string[] SectionKeys = ["sectionName", "blocks"];
    private static readonly string[] DialogueKeys = ["type", "name", "start", "position", "content", "next"];
    private static readonly string[] AnswerKeys = ["type", "name", "start", "position", "options"];
    private static readonly string[] OptionKeys = ["summary", "content", "next"];

    /// <summary>The chat in <paramref name="json"/>; <paramref name="shown"/> names the file in messages.</summary>
    public static Section Read(byte[] json, string shown)
    {
        JsonDocument doc;
        try
        {
            // Comments and trailing commas are accepted, beyond strict JSON.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new PackException($"{shown}: not valid JSON: {e.Message}");
        }
        // The document can be disposed here because the reader takes only strings, numbers and
        // flags out of it, no elements.
        using (doc)
            return new Reader(shown).Read(doc.RootElement);
    }

    /// <summary>Reads the chat file at <paramref name="path"/>.</summary>
    public static Section ReadFile(string path, string shown)
    {
        try
        {
            return Read(File.ReadAllBytes(path), shown);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PackException($"{shown}: can't be read: {e.Message}", e);
        }
    }

    private sealed class Reader(string shown)
    {
        private readonly Section _section = new();
        /// <summary>
        /// Filled by Create and read by Next. Case is ignored, so "next": "INTRO" finds a block
        /// named "Intro".
        /// </summary>
        private readonly Dictionary<string, Block> _byName = new(StringComparer.OrdinalIgnoreCase);

        public Section Read(JsonElement root)
        {
            if (root.ValueKind != JsonValueKind.Object)
                throw Fault("expected a JSON object {\"sectionName\": ..., \"blocks\": [...]}");
            CheckKeys(root, SectionKeys, "the chat");
            _section.sectionName = Text(root, "sectionName", "the chat");
            if (!root.TryGetProperty("blocks", out var blocks) || blocks.ValueKind != JsonValueKind.Array)
                throw Fault("\"blocks\" must be a list of blocks");
            var elements = blocks.EnumerateArray().ToList();
            for (var i = 0; i < elements.Count; i++)
                Create(elements[i], i);
            // Relies on Create having added one block per element in the same order, so that index
            // i means the same block in both lists.
            for (var i = 0; i < elements.Count; i++)
                Link(elements[i], _section.BlockList[i], Where(i, _section.BlockList[i]));
            return _section;
        }

        private void Create(JsonElement element, int index)
        {
            var where = $"block {index}";
            if (element.ValueKind != JsonValueKind.Object)
                throw Fault($"{where} must be a JSON object");
            // The type is read before the keys are checked, because it decides which keys are
            // allowed. A missing type reads as "" and ends in the fault below.
            var type = Text(element, "type", where) switch
            {
                nameof(BlockType.Dialogue) => BlockType.Dialogue,
                nameof(BlockType.Answer) => BlockType.Answer,
                var unknown => throw Fault($"{where}: \"type\" is '{unknown}'; it must be \"{nameof(BlockType.Dialogue)}\" or \"{nameof(BlockType.Answer)}\""),
            };
            CheckKeys(element, type == BlockType.Dialogue ? DialogueKeys : AnswerKeys, $"{where} ({type})");
            var block = _section.CreateBlock(type, Position(element, where));
            var wanted = Text(element, "name", where).Trim();
            var name = _section.GetUniqueBlockKey(wanted, block);
            // Looks up the name as the chat wrote it, not the one the section returned. So "intro"
            // after "Intro" is a fault rather than a block stored under another name, which "next"
            // links wouldn't expect. A blank name is looked up as the default name.
            if (_byName.TryGetValue(wanted.Length == 0 ? Section.BlockDefaultName : wanted, out var other))
                throw Fault($"{where}: the name '{wanted}' is taken by block {_section.BlockList.IndexOf(other)} (names compare without case)");
            block.BlockName = name;
            // Registered under the name the block really carries, which is what "next" has to
            // match.
            _byName[name] = block;
            block.SectionStart = Flag(element, "start", where) ? 1 : 0;
            if (block is Dialogue dialogue)
                dialogue.Content = Text(element, "content", where);
        }

        private void Link(JsonElement element, Block block, string where)
        {
            switch (block)
            {
                case Dialogue dialogue:
                    dialogue.NextBlock = Next(element, where);
                    break;
                case Answer answer:
                    // Without options, or with null, the answer's slots stay as the new block had
                    // them.
                    if (!element.TryGetProperty("options", out var options) || options.ValueKind == JsonValueKind.Null)
                        break;
                    if (options.ValueKind != JsonValueKind.Array || options.GetArrayLength() > Answer.OptionSlots)
                        throw Fault($"{where}: \"options\" must be a list of at most {Answer.OptionSlots} slots, each an option or null");
                    var slot = 0;
                    // The index is evaluated before the right-hand side, so the first option goes
                    // to slot 0, its faults say "option 0", and only then does slot become 1. A
                    // null entry keeps its place: [null, {...}] puts the option in slot 1.
                    foreach (var option in options.EnumerateArray())
                        answer.Options[slot] = Option(option, $"{where}, option {slot++}");
                    break;
            }
        }

        private Option? Option(JsonElement element, string where)
        {
            if (element.ValueKind == JsonValueKind.Null)
                return null;
            if (element.ValueKind != JsonValueKind.Object)
                throw Fault($"{where} must be a JSON object {{\"summary\", \"content\", \"next\"}} or null");
            CheckKeys(element, OptionKeys, where);
            return new Option { summary = Text(element, "summary", where), content = Text(element, "content", where), nextBlock = Next(element, where) };
        }

        /// <summary>
        /// Missing or null means no following block. An empty string doesn't: it is looked up like
        /// any other name.
        /// </summary>
        private Block? Next(JsonElement element, string where)
        {
            if (!element.TryGetProperty("next", out var next) || next.ValueKind == JsonValueKind.Null)
                return null;
            if (next.ValueKind != JsonValueKind.String)
                throw Fault($"{where}: \"next\" must be the name of a block, or null");
            // Trimmed because Create trims block names too.
            var name = next.GetString()!.Trim();
            return _byName.TryGetValue(name, out var block) ? block : throw Fault($"{where}: \"next\" names '{name}', which is no block of the chat");
        }

        /// <summary>
        /// Missing and null both read as "", so a caller that needs a value must refuse the empty
        /// string itself, as the block type does. A value of another type is a fault, not
        /// converted.
        /// </summary>
        private string Text(JsonElement element, string key, string where)
        {
            if (!element.TryGetProperty(key, out var value) || value.ValueKind == JsonValueKind.Null)
                return "";
            return value.ValueKind == JsonValueKind.String ? value.GetString()! : throw Fault($"{where}: \"{key}\" must be a string");
        }

        private bool Flag(JsonElement element, string key, string where)
        {
            if (!element.TryGetProperty(key, out var value) || value.ValueKind == JsonValueKind.Null)
                return false;
            return value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean() : throw Fault($"{where}: \"{key}\" must be true or false");
        }

        private Vector2 Position(JsonElement element, string where)
        {
            if (!element.TryGetProperty("position", out var value) || value.ValueKind == JsonValueKind.Null)
                return Vector2.Zero;
            // The kind is tested first, since asking for the array length of anything but an array
            // throws.
            if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 2 || value.EnumerateArray().Any(v => v.ValueKind != JsonValueKind.Number))
                throw Fault($"{where}: \"position\" must be [x, y]");
            return new Vector2(value[0].GetSingle(), value[1].GetSingle());
        }

        /// <summary>
        /// Refuses unknown keys because the readers treat an absent key as a default: a misspelt
        /// "nxet" would otherwise silently leave a block without its link.
        /// </summary>
        private void CheckKeys(JsonElement element, string[] known, string where)
        {
            foreach (var p in element.EnumerateObject())
            {
                if (!known.Contains(p.Name))
                    throw Fault($"{where}: unknown key '{p.Name}' (it may have {string.Join(", ", known.Select(k => "\"" + k + "\""))})");
            }
        }

        private static string Where(int index, Block block) => $"block {index} '{block.BlockName}'";

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write "throw Fault(...)"
        /// inside switch and conditional expressions. It adds the file name and the final period,
        /// so messages are passed without them.
        /// </summary>
        private PackException Fault(string message) => new($"{shown}: {message}.");
    }
}
