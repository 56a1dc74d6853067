namespace Timberline.Game.Content;

/// <summary>Every animal the game models.</summary>
public enum Species { Stag, Rabbit, Wolf, Boar, Eagle, Duck, Lion, Bear }

/// <summary>Coat variants for scenes that need them.</summary>
public enum Coat { Normal, Snow, Night }
