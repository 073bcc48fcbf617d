using Engine.Device;

namespace Engine.Tests.Device;

public class ApplicationInfoTests
{
    [Fact]
    public void The_version_drops_build_metadata()
    {
        // This test assembly's informational version is "1.0.0" plus the SDK's "+<commit>" when known.
        Assert.Equal("1.0.0", ApplicationInfo.ReadVersion(typeof(ApplicationInfoTests).Assembly));
        Assert.Equal("0.0.0", ApplicationInfo.ReadVersion(null));
    }

    [Theory]
    [InlineData("en-US", SystemLanguage.English)]
    [InlineData("de-DE", SystemLanguage.German)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("ar", SystemLanguage.Arabic)]
    [InlineData("tr", SystemLanguage.Turkish)]
    [InlineData("", SystemLanguage.Unknown)]
    public void The_system_language_comes_from_the_culture(string culture, SystemLanguage expected) =>
        Assert.Equal(expected, SystemLanguages.FromCulture(new System.Globalization.CultureInfo(culture)));
}
