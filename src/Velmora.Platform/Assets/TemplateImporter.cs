/*
 * Parses a template's text, passing along the loader that asked, then stamps the result with its
 * asset path and name.
 */
using Velmora.Platform.Templates;

namespace Velmora.Platform.Assets;

/// <summary>Object templates: files ending ".template.json", checked in full as they load.</summary>
internal sealed class TemplateImporter : AssetImporter<ObjectTemplate>
{
    public const string Extension = ".template.json";

    public TemplateImporter()
        : base(Extension)
    {
    }

    protected override ObjectTemplate Import(AssetImportContext context)
    {
        var relative = context.Path + Extension;
        var template = ObjectTemplate.Parse(context.ReadAllText(), relative, context.Loader);
        // Stored without the extension, the form the loader accepts, so "Levels/Level_01" can be
        // requested again.
        template.Path = context.Path;
        template.Name = context.Name;
        return template;
    }
}
