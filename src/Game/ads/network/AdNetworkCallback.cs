namespace Game.Ads.Network;

/// <summary>
/// One message from the ad network to its receiver: the receiver object's name, the method to call
/// by name and its one argument (a placement name, or for "OnObtainedAdRules" whether the rules came
/// from the server).
/// </summary>
public readonly record struct AdNetworkCallback(string Receiver, string Method, object Argument);
