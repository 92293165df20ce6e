using System.CommandLine;
using Kuvimo.ContentTool;

return await Cli.Build().Parse(args).InvokeAsync().ConfigureAwait(false);
