using System.CommandLine;
using Kuvimo.Desktop;

var root = DesktopCommandLine.Create();
root.SetAction(result => DesktopApp.Run(DesktopCommandLine.Read(result)));
return root.Parse(args).Invoke();
