using Zephra.Pack;

// Zephra.Pack --source content/sample --out out/package --server out/server
var options = PackCommandLine.Parse(args, out var message);
if (options is null)
{
    var help = args.Any(a => a is "--help" or "-h" or "-?");
    (help ? Console.Out : Console.Error).WriteLine(message);
    return help ? 0 : PackCommandLine.BadCommandLine;
}
return Packer.Run(options, Console.Out, Console.Error);
