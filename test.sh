#!/usr/bin/env bash
# Installs the system packages the tests need (only those missing) and runs the whole suite.
# The window tests open real MonoGame windows, so the suite runs under a virtual X server; the
# server's web pages are tested in Debian's headless Chromium.
set -euo pipefail
cd "$(dirname "$0")"

packages=(xvfb xauth libgl1 libgl1-mesa-dri liblzf1 sox fonts-quicksand libfontconfig1 chromium chromium-driver)
missing=()
for p in "${packages[@]}"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
if ((${#missing[@]} > 0)); then
    if [[ $(id -u) -eq 0 ]] && command -v apt-get >/dev/null; then
        echo "test.sh: installing ${missing[*]}"
        apt-get update -qq
        DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
    else
        echo "test.sh: missing system packages: ${missing[*]} (install them, or run this as root)" >&2
        exit 1
    fi
fi

# With KORVALIS_PACKAGES naming a folder, the release archives are built into it first and the
# package tests check them (CI does this on every run; without it those tests are skipped).
if [[ -n ${KORVALIS_PACKAGES:-} ]]; then
    mkdir -p "$KORVALIS_PACKAGES"
    KORVALIS_PACKAGES=$(cd "$KORVALIS_PACKAGES" && pwd)
    export KORVALIS_PACKAGES
    dotnet run --project tools/Korvalis.Package -- --out "$KORVALIS_PACKAGES"
fi

log=$(mktemp)
sound=$(mktemp -d)
postgres=""
trap 'rm -rf "$log" "$sound"; [[ -z $postgres ]] || tools/throwaway-postgres.sh stop "$postgres"' EXIT

# The server tests run against a throwaway PostgreSQL cluster, made here and removed at the end.
# Nothing it holds needs to survive a crash, so it skips flushing to disk.
cluster=$(tools/throwaway-postgres.sh start -c fsync=off -c synchronous_commit=off -c full_page_writes=off)
postgres=$(sed -n 1p <<<"$cluster")
export KORVALIS_TEST_POSTGRES=$(sed -n 2p <<<"$cluster")

# OpenAL Soft writes everything played into a WAV file instead of a sound card, so the sound
# tests can hear what the game plays on machines without one.
printf '[general]\ndrivers=wave\nsample-type=int16\n[wave]\nfile=%s\n' "$sound/out.wav" > "$sound/alsoft.conf"
export ALSOFT_CONF="$sound/alsoft.conf"
status=0
xvfb-run -a -s "-screen 0 1280x1280x24" dotnet test Korvalis.slnx "$@" 2>&1 | tee "$log" || status=$?

# One closing line for the whole suite, summed over the test projects.
awk '/(Passed|Failed)! +- +Failed:/ {
        gsub(",", " ");
        for (i = 1; i <= NF; i++) {
            if ($i == "Failed:") f += $(i + 1);
            if ($i == "Passed:") p += $(i + 1);
            if ($i == "Skipped:") s += $(i + 1);
        }
    }
    END { printf "%d passed, %d failed, %d skipped\n", p, f, s }' "$log"
exit "$status"
