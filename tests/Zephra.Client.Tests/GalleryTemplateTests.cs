/*
 * Checks the template's picture references against the gallery's art, and feeds GalleryScene.Build
 * a missing and a damaged file to see that the error says where the trouble is.
 */
using Vessa;

namespace Zephra.Client.Tests;

/// <summary>The gallery's template file as the program reads it, and what the program says when it can't.</summary>
[Collection(GalleryCollection.Name)]
public class GalleryTemplateTests
{
    [Fact]
    public void Every_picture_the_template_names_is_one_the_gallery_draws_and_fits_its_field()
    {
        var template = ObjectDocument.ReadFile(GalleryScene.TemplatePath);
        var refs = DocumentAssetRefs.Of(template);
        // Without this, a template with no references would pass the check below.
        Assert.NotEmpty(refs);

        var art = new GalleryArt();
        var missing = refs.Where(r => art.Resolve(r.Key, r.FieldType) is null).Select(r => $"{r.ObjectPath}.{r.Field} = {r.Key}");
        Assert.Empty(missing);
    }

    [Fact]
    public void A_missing_template_is_a_document_error_naming_the_file()
    {
        // The fresh GUID makes sure that the folder does not exist.
        var path = Path.Combine(Path.GetTempPath(), "no-such-folder-" + Guid.NewGuid().ToString("N"), "WidgetGallery.orlet");
        var e = Assert.Throws<DocumentException>(() => GalleryScene.Build(path));
        Assert.Contains(path, e.Message);
    }

    [Fact]
    public void A_broken_template_is_a_document_error_naming_the_object_and_field()
    {
        var path = Path.Combine(Path.GetTempPath(), "gallery-" + Guid.NewGuid().ToString("N") + ".orlet");
        // Replace changes nothing when the text is absent, so the template must keep this exact
        // spelling, space included, or Build gets an undamaged file and the test fails.
        File.WriteAllText(path, File.ReadAllText(GalleryScene.TemplatePath).Replace("\"fontSize\": 32", "\"fontSize\": \"big\""));
        try
        {
            var e = Assert.Throws<DocumentException>(() => GalleryScene.Build(path));
            Assert.Contains("Panel/Title", e.Message);
            Assert.Contains("fontSize", e.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
