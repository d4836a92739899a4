using Xunit.Abstractions;
using Xunit.Sdk;

namespace Nebula.Server.Tests.Infrastructure;

/// <summary>
/// A fact that runs once per store. In a class whose name holds "Postgres" it is skipped when no test database
/// is configured, except in CI, where it runs and fails loudly.
/// </summary>
[XunitTestCaseDiscoverer("Nebula.Server.Tests.Infrastructure.StoreFactDiscoverer", "Nebula.Server.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class StoreFactAttribute : FactAttribute;

public sealed class StoreFactDiscoverer(IMessageSink sink) : FactDiscoverer(sink)
{
    protected override IXunitTestCase CreateTestCase(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo attribute)
    {
        if (method.TestClass.Class.Name.Contains("Postgres", StringComparison.Ordinal) && PostgresEnv.ShouldSkip)
            return new XunitSkippedDataRowTestCase(DiagnosticMessageSink, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(),
                method, "NEBULA_TEST_POSTGRES is not set (PostgreSQL tests run under ./test and in CI)");
        return base.CreateTestCase(options, method, attribute);
    }
}

public static class PostgresEnv
{
    public static string? ConnectionString => Environment.GetEnvironmentVariable("NEBULA_TEST_POSTGRES") is { Length: > 0 } s ? s : null;

    public static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static bool ShouldSkip => ConnectionString == null && !InCi;

    public static string Required => ConnectionString
        ?? throw new InvalidOperationException("NEBULA_TEST_POSTGRES is not set: the PostgreSQL tests need it in CI");
}
