/*
 * Names the reachability states; NotReachable is zero, the enum's default value.
 */
namespace Keykeepers.Platform.App;

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }
