using Zephra.Pack;

// Zephra.Pack --source content/sample --out out/package --server out/server
// Zephra.Pack chat content/sample/chats/PhoneChat.json --out Section.lua
var command = PackCommandLine.Parse(args, out var message);
if (command is null)
{
    var help = args.Any(a => a is "--help" or "-h" or "-?");
    (help ? Console.Out : Console.Error).WriteLine(message);
    return help ? 0 : PackCommandLine.BadCommandLine;
}
return command.Run(Console.Out, Console.Error);
