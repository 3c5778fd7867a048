# Shared set-up for ./tessel and ./test: checks the toolchain and installs the system packages
# the game needs (window, GL, fonts), with apt when running as root. Sourced, not executed.

tessel_root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

if ! command -v dotnet >/dev/null 2>&1; then
  echo "Tessel needs the .NET 10 SDK (the 'dotnet' command). Install it from your distribution or Microsoft's packages, then run this again." >&2
  exit 1
fi

# Packages the game and its tests need at run time: GL and X libraries for the window, fonts for
# Latin and Chinese text, fontconfig to find them, Xvfb and xdotool for window tests, poppler to
# draw the manual's pages.
tessel_packages_run="xdg-utils libgl1 libgl1-mesa-dri libx11-6 libxcursor1 libxi6 libxinerama1 libxrandr2 fontconfig fonts-dejavu-core fonts-noto-core fonts-wqy-microhei"
tessel_packages_test="xvfb xauth xdotool poppler-utils espeak-ng sox"
# Optional at run time: espeak-ng reads texts aloud; without it the read-aloud setting is greyed out.
tessel_packages_run_optional="espeak-ng"
# Optional: a PostgreSQL server for the training service's storage tests (skipped without it).
tessel_packages_test_optional="postgresql"
# Chromium and its driver, from the distribution, for the tests of the training service's web pages.
tessel_packages_test="$tessel_packages_test chromium chromium-driver"

tessel_missing() {
  local missing=""
  for p in "$@"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing="$missing $p"
  done
  echo "$missing"
}

tessel_install() {
  command -v dpkg-query >/dev/null 2>&1 || return 0   # not a Debian-like system: trust the user
  local missing
  missing="$(tessel_missing "$@")"
  [ -z "$missing" ] && return 0
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "Installing system packages:$missing" >&2
    if ! { apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends $missing; } >/tmp/tessel-apt.log 2>&1; then
      echo "Installing$missing failed; see /tmp/tessel-apt.log." >&2
      return 1
    fi
  else
    echo "Tessel needs these system packages:$missing" >&2
    echo "Install them with: sudo apt-get install$missing" >&2
    return 1
  fi
}
