using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using Holdem.Server.Auth;
using Microsoft.Extensions.Caching.Memory;

namespace Holdem.Benchmarks.Server;

/// <summary>
/// What every authenticated request pays before its handler runs when its token is already known:
/// the token's hash and the look-up of the remembered account under it.
/// </summary>
[MemoryDiagnoser]
public class TokenCheckBenchmarks
{
    private readonly MemoryCache cache = new(new MemoryCacheOptions());
    private readonly string token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    [GlobalSetup]
    public void Remember() => cache.Set("token:" + TokenService.HashOf(token), new object(), TimeSpan.FromHours(1));

    /// <summary>The hash as the check computed it before: the token's bytes and the digest on the heap.</summary>
    [Benchmark(Baseline = true)]
    public bool Previous() => cache.TryGetValue("token:" + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token))), out _);

    [Benchmark]
    public bool Current() => cache.TryGetValue("token:" + TokenService.HashOf(token), out _);
}
