using Engine.Device;

namespace Engine.Tests.Device;

// Sets MALLOC_ARENA_MAX, a process-wide variable, for its cases.
[Collection(ProcessStateCollection.Name)]
public sealed class NativeHeapTests
{
    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("4", false)]
    public void The_arena_cap_applies_on_linux_unless_the_user_set_one(string? userSetting, bool appliesOnLinux)
    {
        var previous = Environment.GetEnvironmentVariable("MALLOC_ARENA_MAX");
        Environment.SetEnvironmentVariable("MALLOC_ARENA_MAX", userSetting);
        try
        {
            // On Linux (glibc) the allocator takes the setting; elsewhere nothing is set and the call says so.
            Assert.Equal(OperatingSystem.IsLinux() && appliesOnLinux, NativeHeap.LimitArenas());
        }
        finally
        {
            Environment.SetEnvironmentVariable("MALLOC_ARENA_MAX", previous);
        }
    }

    [Fact]
    public void The_heaps_are_trimmed_where_glibc_is() => Assert.Equal(OperatingSystem.IsLinux(), NativeHeap.Trim());
}
