/*
 * Turns parsed YAML values into the properties of content records. Fill walks the entries of a
 * map, finds each property by reflection and passes the value to TryConvert, which picks a
 * conversion by the property's type. Lists call TryConvert again for each item, and nested records
 * go through Record back into Fill. References to assets are resolved by a lookup in the library,
 * so ids have to be registered before filling starts. Mistakes in the content join the session's
 * problems while filling goes on, and the keys, template names and resource paths met on the way
 * are gathered in the library.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Framework.Content;

namespace Tessel.Game.Content;

public static partial class ContentLoader
{
    /// <summary>What a conversion is for: the record and field it fills and what the field's names mean.</summary>
    readonly record struct Target(object Owner, string Field, string Path, bool IsKey, bool IsTemplate);

    /// <summary>Filling records from their fields: conversion of each YAML value to the field's type.</summary>
    sealed partial class Session
    {
        /// <summary>
        /// The path is the prefix for messages and is empty for a top-level asset. With skipId set,
        /// the id line is passed over because it is not a property of that asset; inline only
        /// changes the message given for an unknown id line.
        /// </summary>
        void Fill(object record, YamlMap map, string file, string path, bool skipId, bool inline = false)
        {
            var fields = FieldsOf(record.GetType());
            // Holds property names, not the names as written, so the check after the loop can
            // compare them exactly.
            var given = new HashSet<string>(StringComparer.Ordinal);
            foreach (var (key, value) in map.Entries)
            {
                if (skipId && key.Value.Equals("id", StringComparison.OrdinalIgnoreCase)) continue;
                if (!fields.TryGetValue(key.Value, out var property))
                {
                    // An unknown name is reported and the loop goes on, so one misspelt field does
                    // not hide problems in those after it.
                    Error(file, key.Line, inline && key.Value.Equals("id", StringComparison.OrdinalIgnoreCase)
                        ? $"{path}: a {ContentLoader.Label(record.GetType())} written in place has no id; to share it, give it a file of its own and refer to it by id"
                        : $"{Join(path, key.Value)}: {ContentLoader.Label(record.GetType())} has no field '{key.Value}'; its fields are {string.Join(", ", fields.Values.Select(f => FieldName(f.Name)))}",
                        inline && key.Value.Equals("id", StringComparison.OrdinalIgnoreCase)
                            ? "delete the id line, or move the record into a file of its own"
                            : ClosestField(key.Value, fields.Keys) is { } close ? $"did you mean '{FieldName(close)}'? Otherwise delete the line" : "correct the field's name from the list, or delete the line");
                    continue;
                }
                var fieldPath = Join(path, FieldName(property.Name));
                // Recorded before the value is looked at, so WasGiven is true for an empty or
                // unconvertible field too, and later problems with it point at its own line.
                library.Locate(record, property.Name, new SourceLocation(file, key.Line));
                if (value is YamlText { IsNull: true }) continue; // nothing given: the field keeps its default
                // Added before conversion, so a key field whose value fails to convert gets its
                // conversion error and is not listed as an empty key as well.
                given.Add(property.Name);

                var target = new Target(record, property.Name, fieldPath,
                    property.GetCustomAttribute<LocalizationKeyAttribute>() is not null,
                    property.GetCustomAttribute<TemplateNameAttribute>() is not null);
                // On failure the property keeps its default; TryConvert has already reported why.
                if (TryConvert(property.PropertyType, value, file, target, out var converted))
                    property.SetValue(record, converted);
            }

            // An unset key field still needs a text, so it is checked like a given one.
            foreach (var property in fields.Values)
                if (!given.Contains(property.Name) && property.PropertyType == typeof(string)
                    && property.GetCustomAttribute<LocalizationKeyAttribute>() is { Optional: false }
                    && string.IsNullOrEmpty((string?)property.GetValue(record)))
                    library.localizationKeys.Add(new ContentNameUse(record, property.Name, "", library.LocationOf(record, property.Name)!.Value));
        }

        /// <summary>The field whose name is within two edits of the one written, or null.</summary>
        static string? ClosestField(string written, IEnumerable<string> names)
        {
            string? best = null;
            // One more than the largest distance accepted: the strict comparison below lets 0, 1
            // and 2 through, and on a tie the earlier name stays.
            int bestDistance = 3;
            foreach (var name in names)
            {
                int d = EditDistance(written.ToLowerInvariant(), name.ToLowerInvariant());
                if (d < bestDistance) (best, bestDistance) = (name, d);
            }
            return best;
        }

        /// <summary>
        /// Counts the insertions, deletions and replacements that turn a into b, keeping one row of
        /// the usual table. For "ab" and "b" the row starts as 0 1, becomes 1 1 after 'a' and 2 1
        /// after 'b', so the distance is 1.
        /// </summary>
        static int EditDistance(string a, string b)
        {
            var row = new int[b.Length + 1];
            for (int j = 0; j <= b.Length; j++) row[j] = j;
            for (int i = 1; i <= a.Length; i++)
            {
                // The diagonal cell, from the row above and one column to the left; it must be
                // saved before row[0] is overwritten.
                int previous = row[0];
                row[0] = i;
                for (int j = 1; j <= b.Length; j++)
                {
                    int current = row[j];
                    row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), previous + (a[i - 1] == b[j - 1] ? 0 : 1));
                    previous = current;
                }
            }
            return row[b.Length];
        }

        static string Join(string path, string field) => path.Length == 0 ? field : path + "." + field;

        /// <summary>
        /// Always returns false, so a conversion can report and give up in one return statement.
        /// </summary>
        bool Fail(string file, YamlValue node, Target target, string expected)
        {
            Error(file, node.Line, $"{target.Path}: expected {expected}, found {node.Describe()}", $"write {expected} here");
            return false;
        }

        /// <summary>
        /// The order of the branches matters: Vector3 is a value type and a List has an empty
        /// constructor, so both must be handled before the general record branch at the end. A
        /// false result means an error was reported, and value may then hold a partial list that
        /// the caller must not use.
        /// </summary>
        bool TryConvert(Type type, YamlValue node, string file, Target target, out object? value)
        {
            value = null;
            var text = node as YamlText;
            // Fill skips empty fields, so an empty value that gets here is an item inside a list.
            if (text is { IsNull: true }) return Fail(file, node, target, "a value");
            var at = new SourceLocation(file, node.Line);

            if (type == typeof(string))
            {
                if (text is null) return Fail(file, node, target, "a text");
                value = text.Value;
                // In a list of texts each item is recorded separately, because the item's target
                // copies these flags.
                if (target.IsKey) library.localizationKeys.Add(new ContentNameUse(target.Owner, target.Field, text.Value, at));
                if (target.IsTemplate) library.templateNames.Add(new ContentNameUse(target.Owner, target.Field, text.Value, at));
                return true;
            }
            if (type == typeof(int))
            {
                // The invariant culture makes a file read the same on every machine. A sign is
                // accepted, while "3.0", "1,000" and numbers beyond the range of int are refused.
                if (text is null || !int.TryParse(text.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
                    return Fail(file, node, target, "a whole number");
                value = number;
                return true;
            }
            if (type == typeof(float))
            {
                // The parser accepts "NaN" and "Infinity", and turns numbers too large for a float
                // into infinity, so finiteness is tested separately.
                if (text is null || !float.TryParse(text.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) || !float.IsFinite(number))
                    return Fail(file, node, target, "a number");
                value = number;
                return true;
            }
            if (type == typeof(bool))
            {
                if (text is not null && text.Value.Equals("true", StringComparison.OrdinalIgnoreCase)) value = true;
                else if (text is not null && text.Value.Equals("false", StringComparison.OrdinalIgnoreCase)) value = false;
                else return Fail(file, node, target, "true or false");
                return true;
            }
            if (type.IsEnum)
            {
                // Names are compared exactly, including case, because Enum.Parse alone would also
                // accept numbers such as "2" and comma-separated names.
                if (text is null || !Enum.GetNames(type).Contains(text.Value, StringComparer.Ordinal))
                    return Fail(file, node, target, $"one {type.Name} of {string.Join(", ", Enum.GetNames(type))}");
                value = Enum.Parse(type, text.Value);
                if (target.IsKey) library.localizationKeys.Add(new ContentNameUse(target.Owner, target.Field, text.Value, at));
                return true;
            }
            if (type == typeof(Vector3))
            {
                var v = new float[3];
                if (node is not YamlList { Items.Count: 3 } xyz) return Fail(file, node, target, "three numbers [x, y, z]");
                // Each component uses the float conversion with the whole field's target, so an
                // error names the field without an index; the first bad component ends the
                // conversion.
                for (int i = 0; i < 3; i++)
                {
                    if (!TryConvert(typeof(float), xyz.Items[i], file, target, out var part)) return false;
                    v[i] = (float)part!;
                }
                value = new Vector3(v[0], v[1], v[2]);
                return true;
            }
            if (type == typeof(ResourceReference))
            {
                if (text is null || text.Value.Trim().Length == 0) return Fail(file, node, target, "a resource path");
                var path = text.Value.Trim();
                value = new ResourceReference(path);
                library.resourcePaths.Add(new ContentNameUse(target.Owner, target.Field, path, at));
                return true;
            }
            if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
            {
                var itemType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
                if (node is not YamlList list) return Fail(file, node, target, "a list");
                var items = new List<object?>(list.Items.Count);
                // A bad item does not stop the loop, so each one is reported. For a whole-number
                // list [1, x, 3] the error names index 1, items ends as 1 and 3, and the false
                // result keeps that shortened list out of the record.
                bool ok = true;
                for (int i = 0; i < list.Items.Count; i++)
                {
                    var itemTarget = target with { Path = $"{target.Path}[{i}]" };
                    if (TryConvert(itemType, list.Items[i], file, itemTarget, out var item)) items.Add(item);
                    else ok = false;
                }
                if (type.IsArray)
                {
                    var array = Array.CreateInstance(itemType, items.Count);
                    for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
                    value = array;
                }
                else
                {
                    var result = (System.Collections.IList)Activator.CreateInstance(type)!;
                    foreach (var item in items) result.Add(item);
                    value = result;
                }
                return ok;
            }
            // A field of an asset type takes either an id, which gives the shared object, or a
            // map, which makes a new object for this field alone.
            if (Kinds.FirstOrDefault(k => k.Type == type) is { } kind)
            {
                if (node is YamlMap inline)
                {
                    if (kind.NumericId)
                        return Fail(file, node, target, $"the id of a {kind.Label} (a {kind.Label} has a file of its own under {kind.Folder}/)");
                    // The new object is located and filled but not registered, so no id can find
                    // it and IdOf returns null for it.
                    value = Record(type, inline, file, target.Path, inline: true);
                    return true;
                }
                if (text is null) return Fail(file, node, target, $"the id of a {kind.Label}");
                var id = text.Value.Trim();
                // Brings the number to the form DeclareAsset registered, so a reference written
                // "007" finds the asset with id 7. Text that is not a number stays as it is and
                // fails the lookup below.
                if (kind.NumericId && int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
                    id = number.ToString(CultureInfo.InvariantCulture);
                // The asset found may not have been filled yet. Only the reference is stored here,
                // so its fields must not be read at this point.
                value = library.Lookup(type, id);
                if (value is null)
                {
                    Error(file, node.Line, $"{target.Path}: no {kind.Label} has the id {id} (looked in {kind.Folder}/)",
                        $"correct the id, or add a {kind.Label} with 'id: {id}' in a file under {kind.Folder}/");
                    return false;
                }
                return true;
            }
            // Structs need the second test, since reflection reports no empty constructor for one
            // that does not declare it.
            if (type.GetConstructor(Type.EmptyTypes) is not null || type.IsValueType)
            {
                if (node is not YamlMap fields) return Fail(file, node, target, $"the fields of a {ContentLoader.Label(type)}");
                // Counts as converted even when fields inside it fail; those errors are already in
                // the problem list and keep the result from handing out content.
                value = Record(type, fields, file, target.Path);
                return true;
            }
            // A mistake in the program's own content types, not in a file, so it is thrown instead
            // of being collected.
            throw new InvalidOperationException($"Content field {target.Path} has the type {type.Name}, which content files cannot give.");
        }

        /// <summary>
        /// Creates a nested or inline record and fills it at once, unlike top-level assets, which
        /// wait in toFill.
        /// </summary>
        object Record(Type type, YamlMap fields, string file, string path, bool inline = false)
        {
            var record = Activator.CreateInstance(type)!;
            // Must come before Fill, which falls back on the record's own location when a required
            // key field was left out.
            library.Locate(record, new SourceLocation(file, fields.Line));
            Fill(record, fields, file, path, skipId: false, inline);
            return record;
        }
    }
}
