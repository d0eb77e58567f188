using System.Reflection;
using Kerbside.TestSupport;
using Xunit.Sdk;

namespace Kerbside.Game.Tests;

/// <summary>Every test (of the assembly or class carrying it) starts from the state a fresh run starts from.</summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class)]
public sealed class FreshSharedStateAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest) => FreshSharedState.Restore();
}
