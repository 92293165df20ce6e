using System.Reflection;
using System.Text.Json;
using Kuvimo.Engine.Logging;
using Kuvimo.Settings;

namespace Kuvimo.Desktop.Tests;

public class SettingsFileTests
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "settings.json");

    [Fact]
    public void TheShippedFileNamesEverySettingAndParses()
    {
        Log.WriteToConsole = false;
        var json = File.ReadAllText(Shipped);
        using var doc = JsonDocument.Parse(json);
        var keys = doc.RootElement.EnumerateObject().Select(p => p.Name).ToHashSet(StringComparer.OrdinalIgnoreCase);
        var settings = typeof(GameSettings).GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.CanWrite).Select(p => p.Name);
        Assert.DoesNotContain(settings, name => !keys.Contains(name));
        Assert.NotNull(GameSettings.Parse(json));
    }
}
