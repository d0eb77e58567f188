namespace Kerbside.Engine.Services;

/// <summary>
/// The activity hosting the game on a platform that shows adverts: its public methods are called by name with no
/// arguments. A host without a method of the name may throw; callers decide what a failure means.
/// </summary>
public interface IHostActivity
{
    void CallMethod(string methodName);
}
