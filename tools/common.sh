# Shared by ./play and ./test: checks the machine and builds the executable into build/bin.
set -euo pipefail
ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
BIN="$ROOT/build/bin/Dustwell.dll"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

need_dotnet() {
    if ! command -v dotnet >/dev/null 2>&1; then
        echo "Dustwell needs the .NET 10 SDK: https://dotnet.microsoft.com/download (then run this again)." >&2
        exit 1
    fi
    if ! dotnet --list-sdks | grep '^10\.' >/dev/null; then
        echo "Dustwell needs the .NET 10 SDK; found: $(dotnet --list-sdks | tr '\n' ' ')" >&2
        exit 1
    fi
}

# Names (and, as root on Debian or Ubuntu, installs) system packages the game needs at run time.
need_system() {
    local missing=()
    if [ "$(uname -s)" = Linux ]; then
        # grep reads each list to its end: one that stopped at the first match would leave the lister writing to a
        # closed pipe, and under pipefail a package it found would be taken for missing.
        ldconfig -p 2>/dev/null | grep 'libEGL.so.1' >/dev/null || missing+=(libegl1 libgl1-mesa-dri)
        fc-list 2>/dev/null | grep -i 'dejavu' >/dev/null || missing+=(fonts-dejavu-core)
        fc-list :lang=zh 2>/dev/null | grep . >/dev/null || missing+=(fonts-wqy-microhei)
        if [ "${1:-}" = window-test ]; then
            command -v Xvfb >/dev/null 2>&1 || missing+=(xvfb xauth)
            command -v xdotool >/dev/null 2>&1 || missing+=(xdotool)
        fi
    fi
    if ((${#missing[@]})); then
        if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
            echo "Installing system packages: ${missing[*]}"
            apt-get update -qq >/dev/null && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${missing[@]}" >/dev/null
        else
            echo "Missing system packages: ${missing[*]} (install them with your package manager)." >&2
            [ "${1:-}" = window-test ] && exit 1
        fi
    fi
}

build_game() {
    dotnet build "$ROOT/src/Desktop/Desktop.csproj" -c Release -o "$ROOT/build/bin" -nologo -v quiet -clp:ErrorsOnly "$@"
}
