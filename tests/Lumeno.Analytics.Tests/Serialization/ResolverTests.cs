/*
 * Fixes which formatter the MessagePack resolvers return for a type. EventResolver is expected to
 * combine the record resolver, the library's built-in resolver and its primitive-object resolver,
 * while RpcFormatterResolver answers null for the types tried. Types known at compile time are
 * asked for directly; the theories, which get a Type from their data, go through FormatterOf. A
 * null result is MessagePack's way of saying that a resolver does not know a type.
 */
using Lumeno.Analytics.Shared.Common.Objects;
using Lumeno.Analytics.Shared.Common.Objects.Enums;
using Lumeno.Analytics.Shared.Common.Objects.Taxes;
using Lumeno.Analytics.Shared.Common.Serialization;
using Lumeno.Analytics.Shared.Services.Generated.Resolvers;
using LumenoAnalytics.Shared.Common.Generated.Formatters.Lumeno.Analytics.Shared.Common.Objects;
using LumenoAnalytics.Shared.Common.Generated.Formatters.Lumeno.Analytics.Shared.Common.Objects.Enums;
using LumenoAnalytics.Shared.Common.Generated.Formatters.Lumeno.Analytics.Shared.Common.Objects.Taxes;
using LumenoAnalytics.Shared.Common.Generated.Resolvers;
using MessagePack.Formatters;
using MessagePack.Resolvers;

namespace Lumeno.Analytics.Tests.Serialization;

public class ResolverTests
{
    /// <summary>
    /// One type per source: Event from the record resolver, string from the built-in one, and
    /// object from the primitive-object one, which handles values whose type is known only at run
    /// time.
    /// </summary>
    [Fact]
    public void EventResolver_gives_record_builtin_and_generic_value_formatters()
    {
        Assert.IsType<EventFormatter>(EventResolver.Instance.GetFormatter<Event>());
        Assert.IsType<NullableStringFormatter>(EventResolver.Instance.GetFormatter<string>());
        Assert.IsType<PrimitiveObjectFormatter>(EventResolver.Instance.GetFormatter<object>());
    }

    /// <summary>
    /// Compared in sequence, so reordering a list fails just as adding or removing a resolver does.
    /// </summary>
    [Fact]
    public void EventResolver_lists_the_record_resolver_then_builtin_then_primitive_object()
    {
        Assert.Equal([CommonMessagePackResolver.Instance], EventResolver.CustomResolvers);
        Assert.Equal(
            [CommonMessagePackResolver.Instance, BuiltinResolver.Instance, PrimitiveObjectResolver.Instance],
            EventResolver.AllResolvers);
    }

    [Fact]
    public void RpcFormatterResolver_knows_no_type()
    {
        Assert.Null(RpcFormatterResolver.Instance.GetFormatter<Event>());
        Assert.Null(RpcFormatterResolver.Instance.GetFormatter<string>());
    }

    /// <summary>
    /// Pairs kept by hand: a record missing from this table goes untested, so a new record needs a
    /// row here.
    /// </summary>
    public static TheoryData<Type, Type> RecordFormatters => new()
    {
        { typeof(ResponseError), typeof(ResponseErrorFormatter) },
        { typeof(AppInfo), typeof(AppInfoFormatter) },
        { typeof(DeviceInfo), typeof(DeviceInfoFormatter) },
        { typeof(Event), typeof(EventFormatter) },
        { typeof(EventArrayStub), typeof(EventArrayStubFormatter) },
        { typeof(EventBatchDto), typeof(EventBatchDtoFormatter) },
        { typeof(EventParameter), typeof(EventParameterFormatter) },
        { typeof(Response), typeof(ResponseFormatter) },
        { typeof(StoreTransactionDto), typeof(StoreTransactionDtoFormatter) },
        { typeof(PlatformTax), typeof(PlatformTaxFormatter) },
        { typeof(TaxContainer), typeof(TaxContainerFormatter) },
        { typeof(ValidationResponse), typeof(ValidationResponseFormatter) },
    };

    [Theory]
    [MemberData(nameof(RecordFormatters))]
    public void The_record_resolver_has_one_formatter_per_record(Type recordType, Type formatterType)
    {
        // IsType wants the exact class and fails on null, so a resolver that does not know the
        // record fails here too.
        Assert.IsType(formatterType, FormatterOf(CommonMessagePackResolver.Instance, recordType));
    }

    /// <summary>
    /// Collections are looked up by closed generic type: List&lt;Event&gt; and
    /// List&lt;EventParameter&gt; are separate entries.
    /// </summary>
    [Theory]
    [InlineData(typeof(Event[]))]
    [InlineData(typeof(IReadOnlyDictionary<string, PlatformTax>))]
    [InlineData(typeof(List<ResponseError>))]
    [InlineData(typeof(List<Event>))]
    [InlineData(typeof(List<EventParameter>))]
    public void The_record_resolver_holds_the_collections_of_the_records(Type collectionType)
    {
        Assert.NotNull(FormatterOf(CommonMessagePackResolver.Instance, collectionType));
    }

    /// <summary>
    /// Dictionary&lt;string, PlatformTax&gt; is unknown although the IReadOnlyDictionary form is
    /// held: the lookup goes by the exact type, not by the interfaces it implements.
    /// </summary>
    [Theory]
    [InlineData(typeof(string))]
    [InlineData(typeof(List<string>))]
    [InlineData(typeof(Dictionary<string, PlatformTax>))]
    public void The_record_resolver_knows_nothing_else(Type type)
    {
        Assert.Null(FormatterOf(CommonMessagePackResolver.Instance, type));
    }

    [Fact]
    public void Lookups_are_cached_per_type()
    {
        Assert.Same(EventResolver.Instance.GetFormatter<EventBatchDto>(), EventResolver.Instance.GetFormatter<EventBatchDto>());
        // The combined resolver must pass on the record resolver's own instance and not build a
        // second formatter.
        Assert.Same(CommonMessagePackResolver.Instance.GetFormatter<AppInfo>(), EventResolver.Instance.GetFormatter<AppInfo>());
    }

    /// <summary>
    /// GetFormatter takes its type only as a generic argument, so a Type known at run time needs
    /// reflection. An exception inside the resolver would surface as TargetInvocationException.
    /// </summary>
    private static object? FormatterOf(MessagePack.IFormatterResolver resolver, Type type) =>
        typeof(MessagePack.IFormatterResolver).GetMethod(nameof(MessagePack.IFormatterResolver.GetFormatter))!
            .MakeGenericMethod(type)
            .Invoke(resolver, null);
}
