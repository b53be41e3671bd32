// Hands the arguments and console writers to ClientApp, whose result becomes the exit code.
return Zephra.Client.ClientApp.Run(args, Console.Out, Console.Error);
