using System.Reflection;
using Xunit.Sdk;

namespace Kelvaro.Testing;

/// <summary>
/// Fails a test that wrote into the folder standing in for the user's data folder (<see cref="UserDataSentinel"/>):
/// a test keeps its preferences in a folder it was given. Set on the assembly, it checks after every test.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class UserDataSentinelAttribute : BeforeAfterTestAttribute
{
    public override void After(MethodInfo methodUnderTest)
    {
        var strays = UserDataSentinel.TakeStrays();
        if (strays.Length > 0)
        {
            throw new InvalidOperationException(
                $"{methodUnderTest.DeclaringType?.Name}.{methodUnderTest.Name} wrote into the user's data folder, not a folder of its own: {string.Join(", ", strays)}");
        }
    }
}
