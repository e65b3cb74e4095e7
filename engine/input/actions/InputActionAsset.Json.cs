/*
 * Builds an asset from JSON text, stopping with an exception at the first thing it refuses, so a
 * caller gets a whole asset or none. FromJson reads the control schemes, then hands each map to
 * ReadMap, which reads the actions before the bindings because a binding looks up its action by
 * name. Once the maps are in place they are resolved. The small readers at the end share one
 * convention, that an absent field and a JSON null are the same, and take a description of the
 * current place for their error messages.
 */
using System.Text.Json;

namespace Windlark.Engine;

public sealed partial class InputActionAsset
{
    /// <summary>
    /// Reads an asset in the input-action system's JSON format: <c>maps</c>, each with a <c>name</c>, an <c>id</c>,
    /// <c>actions</c> (<c>name</c>, <c>id</c>, <c>type</c>, <c>expectedControlType</c>, <c>interactions</c>,
    /// <c>initialStateCheck</c>) and <c>bindings</c> (<c>id</c>, <c>path</c>, <c>interactions</c>, <c>groups</c>,
    /// <c>action</c>); and <c>controlSchemes</c> (<c>name</c>, <c>bindingGroup</c>). Fields it doesn't know are passed over.
    /// </summary>
    /// <param name="json">The asset's text.</param>
    /// <param name="assetName">Names the asset in errors when the text has no <c>name</c> of its own.</param>
    /// <exception cref="InputActionAssetException">
    /// The text is not JSON of that shape, or a map, action or binding is wrong: a missing or repeated name, an id that
    /// is not a GUID, an unknown type, a path no control has, an interaction this system doesn't have, a binding to an
    /// action the map lacks, or a processor or composite (which this system doesn't support).
    /// </exception>
    public static InputActionAsset FromJson(string json, string assetName = "InputActions")
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new InputActionAssetException(assetName, null, $"not JSON ({e.Message})", e);
        }
        // The document can be disposed on return because the asset keeps strings, ids and parsed
        // objects, not JSON elements.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InputActionAssetException(assetName, null, "the text is not a JSON object");
            // An empty name counts as missing here. Errors up to this point use assetName, later
            // ones the name found.
            var name = OptionalString(root, "name", assetName, null) is { Length: > 0 } n ? n : assetName;
            var asset = new InputActionAsset(name);
            foreach (var scheme in OptionalArray(root, "controlSchemes", name, null))
            {
                var schemeName = RequiredString(scheme, "name", name, "a control scheme");
                // An absent bindingGroup falls back to the scheme's name, while an empty one is
                // kept as empty.
                asset._controlSchemes.Add(new InputControlScheme(schemeName, OptionalString(scheme, "bindingGroup", name, $"control scheme '{schemeName}'") ?? schemeName));
            }
            // Unlike the control schemes, the list of maps has to be there, though it may be
            // empty.
            if (!root.TryGetProperty("maps", out var maps) || maps.ValueKind != JsonValueKind.Array)
                throw new InputActionAssetException(name, null, "'maps' is missing or not a list");
            int mapNumber = 0;
            foreach (var mapElement in maps.EnumerateArray())
            {
                mapNumber++;
                var map = ReadMap(asset, mapElement, mapNumber);
                // Names are compared without case, so "Menu" and "menu" collide. The check follows
                // ReadMap, so an error inside the second map is reported before its repeated name.
                if (asset._maps.Exists(m => string.Equals(m.Name, map.Name, StringComparison.OrdinalIgnoreCase)))
                    throw new InputActionAssetException(name, $"map '{map.Name}'", "another map has the same name");
                asset._maps.Add(map);
            }
            // Waits until the last map has been read, so a mistake in a later map throws before an
            // earlier one is resolved.
            foreach (var map in asset._maps) map.Resolve();
            return asset;
        }
    }

    private static InputActionMap ReadMap(InputActionAsset asset, JsonElement element, int number)
    {
        var assetName = asset.Name;
        if (element.ValueKind != JsonValueKind.Object) throw new InputActionAssetException(assetName, $"map {number}", "not a JSON object");
        var name = RequiredString(element, "name", assetName, $"map {number}");
        var where = $"map '{name}'";
        // Created before its actions because each action takes its map in the constructor.
        var map = new InputActionMap(asset, name, RequiredId(element, assetName, where));

        // Keeps each action's interaction text for the binding loop, where a binding without its
        // own text inherits it.
        var actionInteractions = new Dictionary<InputAction, string?>();
        foreach (var a in OptionalArray(element, "actions", assetName, where))
        {
            if (a.ValueKind != JsonValueKind.Object) throw new InputActionAssetException(assetName, where, "an action is not a JSON object");
            var actionName = RequiredString(a, "name", assetName, $"{where}, an action");
            var at = $"{where}, action '{actionName}'";
            if (map.FindAction(actionName) is not null) throw new InputActionAssetException(assetName, at, "another action of the map has the same name");
            var typeText = RequiredString(a, "type", assetName, at);
            // The case has to match, so "button" is refused. TryParse also accepts numeric text,
            // and IsDefined turns away numbers that no member has.
            if (!Enum.TryParse<InputActionType>(typeText, ignoreCase: false, out var type) || !Enum.IsDefined(type))
                throw new InputActionAssetException(assetName, at, $"type '{typeText}' is not Value, Button or PassThrough");
            RefuseProcessors(a, assetName, at);
            var action = new InputAction(map, actionName, RequiredId(a, assetName, at), type,
                OptionalString(a, "expectedControlType", assetName, at) ?? "", OptionalBool(a, "initialStateCheck", assetName, at));
            actionInteractions[action] = OptionalString(a, "interactions", assetName, at);
            // The result is dropped: this parse only checks the text, so that a mistake is
            // reported against the action, and is found even when no binding inherits it.
            Interactions(actionInteractions[action], assetName, at);
            map.AddAction(action);
        }

        int bindingNumber = 0;
        foreach (var b in OptionalArray(element, "bindings", assetName, where))
        {
            bindingNumber++;
            var bt = $"{where}, binding {bindingNumber}";
            if (b.ValueKind != JsonValueKind.Object) throw new InputActionAssetException(assetName, bt, "not a JSON object");
            // A binding without a path is kept with a null control. It is still added to the map,
            // but InputAction.Resolve makes no driver for it.
            var path = OptionalString(b, "path", assetName, bt) ?? "";
            var actionName = RequiredString(b, "action", assetName, bt);
            // Rebuilt now that path and action name are known, so the errors below can quote both.
            bt = $"{where}, binding {bindingNumber} ('{path}' of '{actionName}')";
            var action = map.FindAction(actionName) ?? throw new InputActionAssetException(assetName, bt, $"the map has no action '{actionName}'");
            if (OptionalBool(b, "isComposite", assetName, bt) || OptionalBool(b, "isPartOfComposite", assetName, bt))
                throw new InputActionAssetException(assetName, bt, "composite bindings are not supported");
            RefuseProcessors(b, assetName, bt);
            // The id may be left out, but once the field is present, even as null, it has to hold
            // a GUID.
            Guid? id = b.TryGetProperty("id", out _) ? RequiredId(b, assetName, bt) : null;
            InputControl? control = null;
            if (path.Length > 0)
                control = InputControl.Find(path) ?? throw new InputActionAssetException(assetName, bt, InputControl.Explain(path));
            var interactionText = OptionalString(b, "interactions", assetName, bt);
            // A binding's own interactions replace the action's and are not added to them. With
            // "Hold" on the action, a binding whose text is blank gets Hold, and one with other
            // text gets only what that text lists.
            var interactions = Interactions(string.IsNullOrWhiteSpace(interactionText) ? actionInteractions[action] : interactionText, assetName, bt);
            // A driver handles a position without calling its interaction, so the pair would never
            // act as written. Inherited interactions are refused too, which means an action with
            // interactions can't be bound to a position unless the path is empty.
            if (interactions.Length > 0 && control is { IsPosition: true })
                throw new InputActionAssetException(assetName, bt, $"interaction '{interactions[0].Name}' needs a button, and {control.Path} is a position");
            // Interactions holds only the binding's own text, so it stays empty when they are
            // inherited; the list in force goes to AddBinding separately. Processors can be a
            // constant because RefuseProcessors has already thrown for anything else.
            var binding = new InputBinding
            {
                Id = id,
                Name = OptionalString(b, "name", assetName, bt) ?? "",
                Path = path,
                Interactions = interactionText ?? "",
                Processors = "",
                Groups = OptionalString(b, "groups", assetName, bt) ?? "",
                Action = action.Name,
            };
            map.AddBinding(binding, control, interactions, action);
        }
        return map;
    }

    /// <summary>
    /// Turns the parser's FormatException into an asset error that names the place, keeping the
    /// first as its inner exception.
    /// </summary>
    private static InputInteraction[] Interactions(string? text, string assetName, string where)
    {
        try
        {
            return InputInteraction.ParseList(text);
        }
        catch (FormatException e)
        {
            throw new InputActionAssetException(assetName, where, e.Message, e);
        }
    }

    private static void RefuseProcessors(JsonElement element, string assetName, string where)
    {
        // An empty processors field passes, so an asset that writes the field without using it
        // still loads.
        if (OptionalString(element, "processors", assetName, where) is { Length: > 0 } processors)
            throw new InputActionAssetException(assetName, where, $"processors ('{processors}') are not supported");
    }

    private static Guid RequiredId(JsonElement element, string assetName, string where)
    {
        var text = RequiredString(element, "id", assetName, where);
        return ParseId(text) ?? throw new InputActionAssetException(assetName, where, $"id '{text}' is not a GUID");
    }

    /// <summary>
    /// Treats absent, null and empty alike, while a value of another kind throws from
    /// OptionalString with its own message.
    /// </summary>
    private static string RequiredString(JsonElement element, string key, string assetName, string where) =>
        OptionalString(element, key, assetName, where) is { Length: > 0 } s
            ? s
            : throw new InputActionAssetException(assetName, where, $"'{key}' is missing or empty");

    /// <summary>
    /// Returns null for an absent or null field but an empty string as it is, so callers can tell
    /// the two apart. Other kinds are not converted: the number 5 throws.
    /// </summary>
    private static string? OptionalString(JsonElement element, string key, string assetName, string? where)
    {
        if (!element.TryGetProperty(key, out var value) || value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind != JsonValueKind.String) throw new InputActionAssetException(assetName, where, $"'{key}' is not text");
        return value.GetString();
    }

    /// <summary>
    /// Absent or null means false. The text "true" in quotes is refused, not converted.
    /// </summary>
    private static bool OptionalBool(JsonElement element, string key, string assetName, string where)
    {
        if (!element.TryGetProperty(key, out var value) || value.ValueKind == JsonValueKind.Null) return false;
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new InputActionAssetException(assetName, where, $"'{key}' is not true or false"),
        };
    }

    private static JsonElement.ArrayEnumerator OptionalArray(JsonElement element, string key, string assetName, string? where)
    {
        // A default enumerator yields nothing, so callers can loop over an absent list without a
        // check. Elements are not checked here; ReadMap tests the kind of each one itself.
        if (!element.TryGetProperty(key, out var value) || value.ValueKind == JsonValueKind.Null) return default;
        if (value.ValueKind != JsonValueKind.Array) throw new InputActionAssetException(assetName, where, $"'{key}' is not a list");
        return value.EnumerateArray();
    }
}
