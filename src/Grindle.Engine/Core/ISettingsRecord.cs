using System.Diagnostics.CodeAnalysis;

namespace Grindle.Engine.Core;

/// <summary>
/// A plain class of settings held inside a component's settings (a call list, a spline, a tool slot): when
/// the component is cloned, the record is copied field by field rather than shared. The annotation keeps a
/// record's constructors and fields in a trimmed build, where the copy reads them.
/// </summary>
[DynamicallyAccessedMembers(
    DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.NonPublicConstructors |
    DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields)]
public interface ISettingsRecord
{
}
