namespace Quietbox.Platform;

public enum BridgeCallKind { New, GetStatic, CallStatic, Call }

/// <summary>One call through the framework bridge; <see cref="ObjectId"/> is 0 for class-level calls.</summary>
public sealed record BridgeCall(BridgeCallKind Kind, string ClassName, int ObjectId, string Member, object?[] Args)
{
    public override string ToString() =>
        $"{Kind} {ClassName}{(ObjectId != 0 ? "#" + ObjectId : "")}.{Member}({string.Join(", ", Args)})";
}
