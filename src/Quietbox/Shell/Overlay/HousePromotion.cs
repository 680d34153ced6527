using Quietbox.Platform;

namespace Quietbox.Shell.Overlay;

/// <summary>A toy of the app that house ads promote; <see cref="SceneIndex"/> lets an ad skip the toy already open.</summary>
public sealed record HousePromotion(string Name, Sprite? Icon, string Line = "A quiet moment is one tap away.", int SceneIndex = -1);
