/*
 * Feeds Figures.Read a metrics text in the Prometheus exposition format and compares the whole
 * sample it returns, to check how labelled series are added up.
 */
using Korvalis.Server.OperatorConsole;

namespace Korvalis.Server.Tests.Web;

public sealed class FiguresTests
{
    [Fact]
    public void A_sample_sums_every_series_of_the_figures_it_charts_and_counts_only_5xx_answers_as_errors()
    {
        const string exposition = """
            # HELP http_requests_received_total Provides the count of HTTP requests.
            # TYPE http_requests_received_total counter
            http_requests_received_total{code="200",method="GET",controller="",action="",endpoint="/leaderboard"} 40
            http_requests_received_total{code="503",method="PUT",controller="",action="",endpoint="/v1/tree/{**path}"} 3
            http_requests_received_total{code="404",method="GET",controller="",action="",endpoint=""} 7
            http_requests_received_total{code="500",method="POST",controller="",action="",endpoint="/v1/scores/{board}"} 1e0
            korvalis_proofs_total{outcome="proven"} 5
            korvalis_proofs_total{outcome="refused"} 2
            korvalis_proofs_total{outcome="busy"} 1
            korvalis_proofs_total{outcome="overquota"} 4
            korvalis_proof_queue 2
            korvalis_proof_seconds_sum 9.5
            process_cpu_seconds_total 12.5
            """;
        var sample = Figures.Read(exposition, DateTimeOffset.UnixEpoch);

        // Requests are 40 + 3 + 7 + 1 = 51, with 1e0 read as 1. Errors are the 503 and 500 series,
        // 3 + 1 = 4, so the 404s stay out. Then come 5 proven, 2 refused, busy and overquota
        // together as 1 + 4 = 5, and a queue of 2.
        Assert.Equal(new FigureSample(DateTimeOffset.UnixEpoch, 51, 4, 5, 2, 5, 2), sample);
    }
}
