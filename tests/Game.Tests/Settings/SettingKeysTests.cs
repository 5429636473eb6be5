/*
 * Pins how stored setting texts are read: a text that its key accepts comes back as it stands,
 * while a missing or refused one gives the key's default. The theory reads through a store held in
 * memory; the fact walks the whole key list and calls Parse directly.
 */
using TorqueDash.Engine.Services;
using TorqueDash.Game.Settings;

namespace TorqueDash.Game.Tests.Settings;

public class SettingKeysTests
{
    // what a stored text means for each reader; null stored = nothing in the table
    [Theory]
    [InlineData("ghosts", null, "on")]
    [InlineData("ghosts", "off", "off")]
    [InlineData("ghosts", "maybe", "on")]
    [InlineData("reducedMotion", "on", "on")]
    [InlineData("reducedMotion", "ON", "off")]
    [InlineData("music", "off", "off")]
    [InlineData("masterVolume", "+40", "100")]
    [InlineData("masterVolume", "040", "100")]
    [InlineData("masterVolume", "45", "100")]
    [InlineData("uiScale", "120", "120")]
    [InlineData("frameRate", "75", "120")]
    [InlineData("frameRate", "144", "144")]
    [InlineData("frameRate", "1001", "120")]
    [InlineData("frameRate", "-1", "120")]
    [InlineData("frameRate", "vsync", "vsync")]
    [InlineData("textSize", "largest", "Normal")]
    [InlineData("language", "de", "de")]
    public void A_stored_value_reads_as_its_key_accepts_it_or_as_the_default(string key, string? stored, string inEffect)
    {
        var store = new MemorySaveStore();
        if (stored is not null)
        {
            store.Table(SettingKeys.Table).SetText(key, stored);
        }

        // Matching is exact: "ON" is refused where "on" passes, and "040" and "45" both leave
        // masterVolume at its default of 100.
        Assert.Equal(inEffect, SettingKeys.Find(key)!.Read(store));
    }

    [Fact]
    public void Every_key_is_named_once_and_accepts_its_default_and_its_choices()
    {
        Assert.Equal(SettingKeys.All.Length, SettingKeys.All.Select(k => k.Key).Distinct().Count());
        foreach (var key in SettingKeys.All)
        {
            // If a key refused or rewrote its own default, that value could not be stored and read
            // back unchanged.
            Assert.Equal(key.Default, key.Parse(key.Default));
            Assert.All(key.Choices, c => Assert.Equal(c, key.Parse(c)));
        }
    }
}
