/*
 * Checks that the settings file shipped with the backend agrees with the defaults of a new
 * BackendOptions, pairing each JSON name under "Backend" with a property by reflection. It then
 * loads options with one value from the environment, one from a dictionary and one left at its
 * default.
 */
using System.Text.Json;

namespace Tellimo.Backend.Tests;

public class SettingsTests
{
    [Fact]
    public void The_built_in_defaults_are_the_shipped_settings_and_the_environment_wins()
    {
        using var shipped = BackendOptions.ShippedSettings();
        var file = JsonDocument.Parse(shipped).RootElement.GetProperty("Backend");
        var defaults = new BackendOptions();
        foreach (var setting in file.EnumerateObject())
        {
            var property = typeof(BackendOptions).GetProperty(setting.Name);
            Assert.True(property != null, $"{setting.Name} is in the file but not an option");
            var value = property!.GetValue(defaults);
            // Numbers meet as doubles, so an integer property still equals its JSON number. Other
            // values go through GetString, which throws for a JSON boolean.
            if (setting.Value.ValueKind == JsonValueKind.Number)
                Assert.Equal(setting.Value.GetDouble(), Convert.ToDouble(value));
            else
                Assert.Equal(setting.Value.GetString(), value);
        }

        Environment.SetEnvironmentVariable(BackendOptions.EnvironmentPrefix + "ServerKey", "fromtheenv");
        try
        {
            var loaded = BackendOptions.Load(new Dictionary<string, string?> { ["Urls"] = "http://127.0.0.1:9999" });
            Assert.Equal(
                ("fromtheenv", "http://127.0.0.1:9999", defaults.DevRestToken),
                (loaded.ServerKey, loaded.Urls, loaded.DevRestToken)
            );
        }
        finally
        {
            // Environment variables belong to the whole process; null deletes this one.
            Environment.SetEnvironmentVariable(BackendOptions.EnvironmentPrefix + "ServerKey", null);
        }
    }
}
