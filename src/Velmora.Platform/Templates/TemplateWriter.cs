/*
 * Builds the JSON object for a node and, by recursion, its subtree. The values left out are the
 * ones a new TemplateNode starts with, so TemplateReader restores them by not finding them;
 * changing a default means changing it in both places.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Velmora.Platform.Templates;

/// <summary>Writes template nodes in the file form; values at their defaults are left out to keep files small.</summary>
internal static class TemplateWriter
{
    public static JsonObject Write(TemplateNode node)
    {
        var obj = new JsonObject();
        if (node.Id is { } id) obj["id"] = id;
        obj["name"] = node.Name;
        if (!node.Active) obj["active"] = false;
        if (node.Layer != 0) obj["layer"] = node.Layer;
        if (node.Tag != null) obj["tag"] = node.Tag;
        if (node.Position != Vector3.Zero) obj["position"] = Numbers(node.Position.X, node.Position.Y, node.Position.Z);
        // Compared exactly, so (0, 0, 0, -1) is written although it turns nothing. The order is x,
        // y, z, w.
        if (node.Rotation != Quaternion.Identity) obj["rotation"] = Numbers(node.Rotation.X, node.Rotation.Y, node.Rotation.Z, node.Rotation.W);
        if (node.Scale != Vector3.One) obj["scale"] = Numbers(node.Scale.X, node.Scale.Y, node.Scale.Z);
        if (node.Components.Count > 0)
        {
            var comps = new JsonArray();
            foreach (var c in node.Components)
            {
                var entry = new JsonObject { ["type"] = StoredTypes.NameOf(c.Type) };
                if (!c.Enabled) entry["enabled"] = false;
                // A JSON node can have one parent, so a copy goes into the output; attaching the
                // template's own object would make a second write throw.
                if (c.Fields.Count > 0) entry["fields"] = c.Fields.DeepClone();
                comps.Add(entry);
            }

            obj["components"] = comps;
        }

        if (node.Children.Count > 0)
        {
            var kids = new JsonArray();
            foreach (var child in node.Children) kids.Add(Write(child));
            obj["children"] = kids;
        }

        return obj;
    }

    private static JsonArray Numbers(params float[] values)
    {
        var array = new JsonArray();
        foreach (var v in values) array.Add(StoredJson.Number(v));
        return array;
    }
}
