namespace Kelvaro.Engine.Tests;

/// <summary>
/// The frame loop visits a behaviour's callback only when the class overrides it: the method a look-up by
/// name and parameters finds from the class (the most derived, a base class's private method unseen) must
/// override the behaviour's own. The compiler lists each assembly's classes (<see cref="BehaviourCallbackTable"/>);
/// the list says what the look-up says, and a class missing from it is looked up.
/// </summary>
public class BehaviourCallbackTests
{
    internal class UpdateOnly : Behaviour
    {
        protected internal override void Update()
        {
        }
    }

    internal sealed class InheritsUpdate : UpdateOnly
    {
    }

    internal class HidesUpdatePrivately : UpdateOnly
    {
        // Hides the override from a look-up on this class, not from one on a class below it.
        private new void Update()
        {
        }
    }

    internal sealed class BelowAPrivateUpdate : HidesUpdatePrivately
    {
    }

    internal class NewVirtualUpdate : Behaviour
    {
        public new virtual void Update()
        {
        }
    }

    internal sealed class OverridesTheNewUpdate : NewVirtualUpdate
    {
        public override void Update()
        {
        }
    }

    internal sealed class TriggerOverload : Behaviour
    {
        public void OnTriggerEnter2D(object other)
        {
        }
    }

    internal class Every : Behaviour
    {
        protected internal override void FixedUpdate()
        {
        }

        protected internal override void Update()
        {
        }

        protected internal override void LateUpdate()
        {
        }

        protected internal override void OnTriggerEnter2D(Collider2D other)
        {
        }
    }

    internal sealed class BelowEvery : Every
    {
        protected internal override void LateUpdate()
        {
        }
    }

    // The generated list cannot name a private class: it is looked up.
    private sealed class PrivateTrigger : Behaviour
    {
        protected internal override void OnTriggerEnter2D(Collider2D other)
        {
        }
    }

    public static TheoryData<Type, string, bool> Cases => new()
    {
        // the class, the callbacks it hears, whether the compiler's list holds it
        { typeof(UpdateOnly), "Update", true },
        { typeof(InheritsUpdate), "Update", true },
        { typeof(HidesUpdatePrivately), "None", true },
        { typeof(BelowAPrivateUpdate), "Update", true },
        { typeof(NewVirtualUpdate), "None", true },
        { typeof(OverridesTheNewUpdate), "None", true },
        { typeof(TriggerOverload), "None", true },
        { typeof(Every), "FixedUpdate, Update, LateUpdate, TriggerEnter", true },
        { typeof(BelowEvery), "FixedUpdate, Update, LateUpdate, TriggerEnter", true },
        { typeof(PrivateTrigger), "TriggerEnter", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_class_hears_the_callbacks_it_overrides_as_a_look_up_by_name_finds_them(Type type, string expected, bool listed)
    {
        Assert.Equal(expected, BehaviourCallbackCache.For(type).ToString());
        Assert.Equal(BehaviourCallbackCache.ByLookUp(type), BehaviourCallbackCache.For(type));
        Assert.Equal(listed ? expected : null, BehaviourCallbackTable.Describe(type));
    }

    [Fact]
    public void The_list_holds_every_behaviour_class_of_the_engine_as_the_look_up_finds_it()
    {
        var listed = 0;
        foreach (var type in typeof(Behaviour).Assembly.GetTypes())
        {
            if (!typeof(Behaviour).IsAssignableFrom(type) || type == typeof(Behaviour) || type.IsAbstract || type.ContainsGenericParameters)
            {
                continue;
            }
            Assert.True(BehaviourCallbackTable.Describe(type) is not null || !type.IsVisible && type.IsNested, $"{type.FullName} is not listed");
            if (BehaviourCallbackTable.Describe(type) is { } callbacks)
            {
                Assert.True(BehaviourCallbackCache.ByLookUp(type).ToString() == callbacks, type.FullName);
                listed++;
            }
        }
        Assert.True(listed > 10, $"only {listed} classes listed");
    }
}
