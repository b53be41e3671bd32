/*
 * Runs one packing from options to exit code: Run loads the component assemblies, reads the
 * settings and layout, scans and checks the source, builds the package in memory, then writes the
 * package folder and, if asked, the server folder. Content faults from the scan, the checker and
 * the film recipes are collected in one list and reported together, while a PackException ends the
 * run at once with a single error line.
 */
using System.Diagnostics;
using System.Reflection;
using ZephraEngine;

namespace Zephra.Pack;

/// <summary>
/// Packs a content source: reads and checks everything first, and writes only when nothing is wrong, so a
/// failed run leaves the last good package as it was. Progress goes to <c>output</c>, faults to <c>error</c>.
/// </summary>
public static class Packer
{
    public const int Succeeded = 0;
    public const int Failed = 1;

    public static int Run(PackOptions options, TextWriter output, TextWriter error)
    {
        var clock = Stopwatch.StartNew();
        try
        {
            var source = Path.GetFullPath(options.Source);
            if (!Directory.Exists(source))
                throw new PackException($"The content source {source} doesn't exist.");
            output.WriteLine($"Packing {source}");
            LoadComponentAssemblies(options.ComponentAssemblies ?? []);

            var settings = PackSettings.Read(source);
            output.WriteLine($"  settings: {settings}");
            var layout = PackLayout.Read(source);
            var scan = ContentScanner.Scan(source, layout, settings);
            var scripts = scan.Scripts.ToList();
            output.WriteLine($"  scripts: {scripts.Count} in {scripts.Select(s => s.Bundle).Distinct().Count()} bundles");
            // Made is set only when packing makes the bytes itself; among the scripts that marks
            // the exported chats.
            var chats = scripts.Count(s => s.Made is not null);
            if (chats > 0)
                output.WriteLine($"  chats: {chats} exported as script modules {PackLayout.ChatModulePrefix}.*");
            output.WriteLine($"  assets: {scan.Assets.Count - scripts.Count} in {scan.Assets.Where(a => !a.IsScript).Select(a => a.Bundle).Distinct().Count()} bundles");
            if (scan.Skipped.Count > 0)
                output.WriteLine($"  skipped (not assets): {string.Join(", ", scan.Skipped)}");

            var checker = new ContentChecker(source, scan);
            checker.CheckAll();
            // A new list, handed on to the recipe reader, so faults added there count with the
            // others: 2 from the scan, 1 from the checker and 1 from a recipe stop the run with "4
            // faults".
            var errors = scan.Errors.Concat(checker.Errors).ToList();
            var films = FilmRecipe.ReadAll(source, errors);
            if (errors.Count > 0)
            {
                foreach (var message in errors)
                    error.WriteLine("error: " + message);
                error.WriteLine($"Packing failed: {errors.Count} {(errors.Count == 1 ? "fault" : "faults")}; nothing was written.");
                return Failed;
            }
            output.WriteLine($"  checked {checker.Documents} documents, {checker.Pictures} pictures, {checker.Sounds} sounds");

            // Films must be set before WritePackage, which replaces the package's film folder when
            // Films has entries and deletes it when there are none.
            var package = PackageOutput.Build(scan, settings);
            package.Films = FilmMaker.MakeAll(films, output);
            var outFolder = Path.GetFullPath(options.Output);
            package.WritePackage(outFolder, source, scan);
            // RuntimeFiles also holds the catalogue, hence the 1 taken off: 12 bundles make 13
            // entries.
            output.WriteLine($"  package: {outFolder} ({package.RuntimeFiles.Count - 1} bundles, catalogue, {FilesInfo.VersionFileName}, {FilesInfo.FileName}, {PackLayout.ProtoFile}{(scan.ProtoPath is null ? " (empty)" : "")}, {DeploymentSettings.FileName}, {scan.BuiltinFiles.Count} built-in files)");
            if (options.Server is { } server)
                output.WriteLine($"  content server: {package.WriteServer(Path.GetFullPath(server), settings)}");
            output.WriteLine($"Done in {clock.Elapsed.TotalSeconds:0.0} s.");
            return Succeeded;
        }
        catch (PackException e)
        {
            error.WriteLine("error: " + e.Message);
            return Failed;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine("error: " + e.Message);
            return Failed;
        }
    }

    /// <summary>Documents name the game's component types; the assemblies that hold them must be loaded to check the documents.</summary>
    private static void LoadComponentAssemblies(IReadOnlyList<string> paths)
    {
        // The client's own components are always known.
        _ = typeof(Xxtea).Assembly;
        foreach (var path in paths)
        {
            try
            {
                Assembly.LoadFrom(Path.GetFullPath(path));
            }
            catch (Exception e) when (e is IOException or BadImageFormatException)
            {
                // BadImageFormatException is not an IOException, so unwrapped it would pass both
                // catches in Run; as a PackException it ends the run with a line that names the
                // assembly.
                throw new PackException($"The component assembly {path} can't be loaded: {e.Message}", e);
            }
        }
    }
}
