using TapRally.Engine;

namespace Keldra.GameManagement;

/// <summary>
/// One design setting of a <see cref="DesignManagerBase"/>: attached to the manager's object, in
/// the order of the settings. It has no members of its own; a subclass holds what a look is made of.
/// </summary>
public abstract class DesignSetting : Behaviour
{
}
